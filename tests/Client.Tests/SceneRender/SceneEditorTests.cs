/*
 * Checks two parts of the scene editor: a holder of named, typed properties that are read from and
 * written to XML, and an avatar that walks to the ground point clicked. The holder tests start
 * from the same four properties and follow the dirty flag, which changes raise and AnnounceChange
 * clears once Init has supplied a callback. Wrong uses are judged by the errors the world
 * collects. The avatar test builds a small tagged scene, lets one Step place the avatar, then sets
 * pointer and key state for the steps that follow.
 */
using TestKit;
using System.Numerics;
using System.Xml;
using Engine.Controls;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.SceneRender;

public sealed class SceneEditorTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// B is 3 rather than 1, so the XML shows that the enum's numeric value is written, not its
    /// position or name.
    /// </summary>
    private enum Kind { A = 0, B = 3 }

    /// <summary>
    /// One property for each kind of value the XML tests need. The holder comes back dirty from the
    /// adding, which the first AnnounceChange in the tests relies on. The GuiType does not affect
    /// writing: hostile and kind reach the XML too.
    /// </summary>
    private static EditorSceneObjDataHolder Holder()
    {
        var h = new GameObject("npc").AddComponent<EditorSceneObjDataHolder>();
        h.AddProperty("id", "Id", typeof(int), 7, EditorSceneObjDataHolder.GuiType.EditAble);
        h.AddProperty("name", "Name", typeof(string), "guard", EditorSceneObjDataHolder.GuiType.EditAble);
        h.AddProperty("hostile", "Hostile", typeof(bool), true, EditorSceneObjDataHolder.GuiType.EditDisable);
        h.AddProperty("kind", "Kind", typeof(Kind), Kind.B, EditorSceneObjDataHolder.GuiType.NotShow);
        return h;
    }

    [Fact]
    public void PropertiesRoundTripThroughXmlByTheirElementNames()
    {
        var h = Holder();
        var doc = new XmlDocument();
        var root = doc.AppendChild(doc.CreateElement("npc"))!;
        h.WriteProperty("id", root, null);
        // The third argument replaces the key as element name; null keeps the key.
        h.WriteProperty("name", root, "title");
        h.WriteProperty("hostile", root, null);
        h.WriteProperty("kind", root, null);
        // A key that was never added still writes an element, an empty one.
        h.WriteProperty("missing", root, null);
        Assert.Equal("<npc><id>7</id><title>guard</title><hostile>1</hostile><kind>3</kind><missing></missing></npc>", doc.OuterXml);

        // The copy starts from values that differ from the written ones, so a read that did
        // nothing would show.
        var back = new GameObject("copy").AddComponent<EditorSceneObjDataHolder>();
        back.AddProperty("id", "Id", typeof(int), 0, EditorSceneObjDataHolder.GuiType.EditAble);
        back.AddProperty("name", "Name", typeof(string), "", EditorSceneObjDataHolder.GuiType.EditAble);
        back.AddProperty("hostile", "Hostile", typeof(bool), false, EditorSceneObjDataHolder.GuiType.EditAble);
        back.AddProperty("kind", "Kind", typeof(Kind), Kind.A, EditorSceneObjDataHolder.GuiType.EditAble);
        var read = new XmlDocument();
        read.LoadXml(doc.OuterXml);
        var node = read.DocumentElement!;
        back.ReadProperty("id", node, null);
        back.ReadProperty("name", node, "title");
        back.ReadProperty("hostile", node, null);
        back.ReadProperty("kind", node, null);
        Assert.Equal((7, "guard", true), (back.GetInt("id"), back.GetString("name"), back.GetBoolean("hostile")));

        // Any integer text is a bool; an element further down is not a property of this node.
        read.LoadXml("<npc><hostile>0</hostile><inner><id>99</id></inner></npc>");
        back.ReadProperty("hostile", read.DocumentElement!, null);
        // The only id, 99, sits inside inner; just direct children are looked at, so the 7 read
        // earlier stays.
        back.ReadProperty("id", read.DocumentElement!, null);
        Assert.False(back.GetBoolean("hostile"));
        Assert.Equal(7, back.GetInt("id"));
        // Any number but zero reads as true, not only the 1 that WriteProperty produces.
        read.LoadXml("<npc><hostile>2</hostile></npc>");
        back.ReadProperty("hostile", read.DocumentElement!, null);
        Assert.True(back.GetBoolean("hostile"));
    }

    [Fact]
    public void ReadingMarksTheHolderDirtyEachTimeAndTextThatDoesNotParseKeepsTheValue()
    {
        var h = Holder();
        int told = 0;
        h.Init(SceneEditorObj.Npc, () => told++, null, null, null);
        // Clears the flag left by adding the properties and makes the first of the three calls
        // counted below.
        h.AnnounceChange();
        Assert.Equal(1, told);
        var doc = new XmlDocument();
        doc.LoadXml("<npc><id>5</id><bad>x1</bad></npc>");
        // The second pass reads the same 5 and must still mark the holder dirty, unlike SetData,
        // which ignores an equal value.
        for (int i = 0; i < 2; i++)
        {
            h.ReadProperty("id", doc.DocumentElement!, null);
            Assert.True(h.IsDirty);
            h.AnnounceChange();
        }
        Assert.Equal(3, told);
        // The element bad holds "x1": the parse fails, an error naming the key is logged, the 5
        // stays and the flag is not raised.
        h.ReadProperty("id", doc.DocumentElement!, "bad");
        Assert.Equal(5, h.GetInt("id"));
        Assert.False(h.IsDirty);
        Assert.Contains(world.Errors, e => e.Contains("not an integer!key=id"));
    }

    [Fact]
    public void WrongUsesAreLoggedAndChangeNothing()
    {
        var h = Holder();
        h.AnnounceChange(); // no callback: stays dirty
        Assert.True(h.IsDirty);
        h.Init(SceneEditorObj.Door, () => { }, null, null, null);
        // With a callback in place this clears the flag, so the IsDirty checks below see only what
        // SetData does.
        h.AnnounceChange();

        // The first registration of a key wins; the second is logged and its display name dropped.
        h.AddProperty("id", "Again", typeof(int), 1, EditorSceneObjDataHolder.GuiType.EditAble);
        Assert.Equal("Id", h.GetDisplayName("id"));
        Assert.Single(world.Errors, e => e == "Add same property in EditorSceneObjDataHolder!!!key=id");

        // An int offered to a string property is refused by type and not converted.
        h.SetData("name", 3);
        Assert.Equal("guard", h.GetString("name"));
        Assert.Contains("EditorSceneObjDataHolder::SetData error!type not fixed!data type=String,value type=Int32", world.Errors);
        // Writing back an equal value is no change, so the holder stays clean until "captain"
        // arrives.
        var same = h.GetString("name")!;
        h.SetData("name", same);
        Assert.False(h.IsDirty);
        h.SetData("name", "captain");
        Assert.True(h.IsDirty);

        // Reading an int property as a bool logs the mismatch and gives the default, false.
        Assert.False(h.GetBoolean("id"));
        Assert.Contains("EditorSceneObjDataHolder::GetData<> error!type not fill!key=id,data type=Int32", world.Errors);
        // A missing key is silent for GetInt, which returns 0, while GetDisplayName returns null
        // and logs it.
        int before = world.Errors.Length;
        Assert.Equal(0, h.GetInt("nothing"));
        Assert.Equal(before, world.Errors.Length);
        Assert.Null(h.GetDisplayName("nothing"));
        Assert.Contains("EditorSceneObjDataHolder::getData error,data not exist with key!key=nothing", world.Errors);
        Assert.Equal(SceneEditorObj.Door, h.Type);
    }

    [Fact]
    public void TheAvatarStartsOnTheGroundAtTheStartPointAndWalksWhereTheGroundIsClicked()
    {
        var input = new ScriptedInputSource();
        InputSystem.Install(input);
        Layers.EnsureNames();
        var ground = new GameObject("ground") { Tag = "TerrainCollider" };
        ground.Transform.Position = new Vector3(0, 1, 0);
        // A flat square of 20 by 20 at local height 0, so at world height 1 through the object's
        // position. The triangles are wound so that the cross product of their edges points up.
        var mesh = new Mesh { Vertices = [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
        ground.AddComponent<TerrainCollider>().SetEdges(new Vector3(-10, 0, -10), new Vector3(10, 1, 10));
        var nav = ground.AddComponent<NavMeshSurface>();
        // Has to be set before Rebuild, which makes the walkable area from the mesh above.
        nav.BuildFromMesh = true;
        nav.Rebuild();
        // The start point hangs at height 5 on purpose: the avatar must take x and z from it but
        // its height, 1, from the ground.
        new GameObject("start") { Tag = "EditorSceneStartPoint" }.Transform.Position = new Vector3(2, 5, 3);
        var vcam = new GameObject("CM vcam1").AddComponent<VirtualCamera>();
        var cam = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20, 0);
        // Pitched 90 degrees to look straight down, so a ground point can be turned into the
        // screen point of a click on it.
        cam.Transform.Rotation = Mathx.Euler(90f, 0, 0);

        var avatar = new GameObject("avatar");
        avatar.AddComponent<NavMeshAgent>();
        avatar.AddComponent<SceneEditorMainRole>();
        world.Step();
        Assert.Equal(new Vector3(2, 1, 3), avatar.Transform.Position);
        Assert.Same(avatar.Transform, vcam.Follow);

        var agent = avatar.GetComponent<NavMeshAgent>()!;
        // Derived from the wanted world point, so the test does not depend on the screen size.
        var screen = cam.WorldToScreenPoint(new Vector3(-4, 1, -2));
        input.Next.PointerPosition = new Vector2(screen.X, screen.Y);
        input.Next.Held.Add(KeyCode.Mouse0);
        world.Step();
        Assert.True(agent.hasPath);
        Assert.Equal(new Vector3(-4, 1, -2), agent.destination, new VectorNear());

        // A click beside the ground leaves the destination as it was.
        input.Next.Held.Clear();
        world.Step();
        // The ground ends at z 10, so a ray towards z 30 meets nothing.
        screen = cam.WorldToScreenPoint(new Vector3(-4, 1, 30));
        input.Next.PointerPosition = new Vector2(screen.X, screen.Y);
        input.Next.Held.Add(KeyCode.Mouse0);
        world.Step();
        Assert.Equal(new Vector3(-4, 1, -2), agent.destination, new VectorNear());
    }

}
