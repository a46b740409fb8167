/*
 * Covers the camera helpers: minimap mapping, model camera records, pinch zoom, billboards, the
 * editor orbit and saving to PNG. The tests set up scene objects and scripted input, step the
 * world where a component works per frame, and compare positions or axis values worked out by
 * hand. The last test repeats part of the minimap and record checks from Lua. Static hooks such as
 * the camera input delegate and the billboard scan are reset around each test.
 */
using TestKit;
using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.SceneRender;

public sealed class CameraUtilityTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly ScriptedInputSource input = new();

    public CameraUtilityTests()
    {
        InputSystem.Install(input);
        // The scan state is static, so without the reset a billboard could start with cameras
        // found in an earlier test.
        FaceToCamera.ResetScan();
    }

    public void Dispose()
    {
        // FreeLookCameraMgr replaces this static delegate; a test that fails before destroying it
        // would otherwise leave the replacement behind.
        CameraInput.GetInputAxis = CameraInput.Default;
        world.Dispose();
    }

    private static MinimapCamera Minimap(out Camera cam)
    {
        var go = new GameObject("map");
        // Kept inactive while it is built, so MinimapCamera first becomes active with its camera,
        // pose and texture in place.
        go.SetActive(false);
        cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 50f;
        go.Transform.Position = new Vector3(100, 80, 100);
        go.Transform.Rotation = Mathx.Euler(90f, 0, 0); // looking straight down, up is world +Z
        var map = go.AddComponent<MinimapCamera>();
        map.MapTexture = new Texture2D(1024, 512);
        go.SetActive(true);
        return map;
    }


    [Fact]
    public void TheMinimapMapsWorldPointsToTexturePixelsFromTheViewCentreAndBack()
    {
        var map = Minimap(out var cam);
        Assert.Same(map, MinimapCamera.Instance);
        Assert.False(cam.Enabled);
        var point = cam.Transform.Position + cam.Transform.Right * 10f + cam.Transform.Up * 5f + cam.Transform.Forward * 30f;
        var uv = map.TransformWorldToUV(point);
        // The view spans 2 * 50 = 100 units on both axes. 10 units right give 10 / 100 * 1024 =
        // 102.4 pixels, and 5 units up give 5 / 100 * 512 = 25.6. The 30 units of depth do not
        // count.
        Assert.Equal(102.4f, uv.X, 3);
        Assert.Equal(25.6f, uv.Y, 3);
        // Depth is lost in the texture, so the way back lands on the plane through the camera: the
        // point without its 30 units forward.
        Assert.Equal(point - cam.Transform.Forward * 30f, map.TransformUVToWorld(uv), new VectorNear());
        // A direction along the view has no length on the map and must give zero, not the NaN of
        // normalizing a zero vector. The next one has length 3 and comes back as a unit vector.
        Assert.Equal(Vector2.Zero, map.TransformWorldDirToUV(cam.Transform.Forward));
        Assert.Equal(new Vector2(0, 1), map.TransformWorldDirToUV(new Vector3(0, 0, 3)));

        map.MapTexture = null;
        Assert.Equal(Vector2.Zero, map.TransformWorldToUV(point));
        Assert.Equal(Vector3.Zero, map.TransformUVToWorld(uv));
    }

    [Fact]
    public void ADestroyedMinimapCameraClearsTheInstanceOnlyWhenItIsThatInstance()
    {
        var first = Minimap(out _);
        var second = Minimap(out _);
        Assert.Same(second, MinimapCamera.Instance);
        EngineObject.DestroyImmediate(first.GameObject);
        // The second camera took over the instance, so destroying the first must not clear it.
        Assert.Same(second, MinimapCamera.Instance);
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(MinimapCamera.Instance);
    }

    [Fact]
    public void ModelCameraRecordsAreLookedUpByKeyAndResourcePath()
    {
        var asset = new ModelCameraDataAsset();
        // An unknown key gives a default record and does not add it to the asset, as the empty
        // m_Datas shows.
        var unknown = asset.GetData("none");
        Assert.Equal((new Vector3(0, 0, -7.5f), ModelCameraAnchor.Center), (unknown.offset, unknown.anchor));
        Assert.Empty(asset.m_Datas);
        var hero = new ModelCameraData { fill = ModelCameraFill.BasedOnHeight };
        hero.resOffsets["hero.prefab"] = new Vector3(1, 2, 3);
        hero.resEularAngles["hero.prefab"] = new Vector3(0, 90, 0);
        asset.SetData("hero", hero);
        // An empty key is ignored, so only the hero record remains.
        asset.SetData("", new ModelCameraData());
        Assert.Single(asset.m_Datas);

        var brain = new GameObject("model").AddComponent<ModelCameraBrain>();
        brain.DataAsset = asset;
        brain.Key = "hero";
        Assert.Same(hero, brain.Data);
        brain.CurMainResPath = "hero.prefab";
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0)), (brain.curMainResOffset, brain.curMainResEularAngle));
        // The same path again does not read again, also after the key changed.
        brain.Key = "none";
        brain.CurMainResPath = "hero.prefab";
        Assert.Equal(new Vector3(1, 2, 3), brain.curMainResOffset);
        // A new path does cause a read, now under the key "none", whose default record has no
        // offset for it.
        brain.CurMainResPath = "other";
        Assert.Equal(Vector3.Zero, brain.curMainResOffset);
        // An unknown key gives a fresh record on each call, so changing one cannot affect later
        // lookups.
        Assert.NotSame(brain.GetData(), brain.GetData());

        brain.OnDataChanged = _ => { };
        brain.OnRelease();
        Assert.Null(brain.Key);
        Assert.Null(brain.OnDataChanged);
        // Release clears the key and the callback but keeps the path.
        Assert.Equal("other", brain.CurMainResPath);
    }

    [Fact]
    public void ThePinchAnswersOnlyTheWheelAxisFromTheSecondMovedFrameOn()
    {
        var go = new GameObject("freelook");
        var rig = go.AddComponent<FreeLookCamera>();
        var mgr = go.AddComponent<FreeLookCameraMgr>();
        world.Step();
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel")); // no follow target yet
        rig.Follow = new GameObject("hero").Transform;

        // Places two fingers at the same height, so their distance equals spread, and runs one
        // frame. The first finger always rests; only the second one's phase varies.
        void Fingers(float spread, TouchPhase second)
        {
            input.Next.Touches.Clear();
            input.Next.Touches.Add(new Touch { FingerId = 0, Position = new Vector2(100, 100), Phase = TouchPhase.Stationary });
            input.Next.Touches.Add(new Touch { FingerId = 1, Position = new Vector2(100 + spread, 100), Phase = second });
            world.Step();
        }

        Fingers(50, TouchPhase.Moved); // the fingers land
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel"));
        Fingers(50, TouchPhase.Moved); // still
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel"));
        // The first frame with a changed distance only sets the starting value, so it answers 0.
        // The change is tiny to keep the following sums simple.
        Fingers(50 + 0.001f, TouchPhase.Moved); // first moved frame
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel"));
        Fingers(60.001f, TouchPhase.Moved);
        // The distance grew from 50.001 to 60.001; 10 pixels give 0.9, so the factor is 0.09 per
        // pixel. Closing by 20 pixels gives -1.8 below.
        Assert.Equal(0.9f, CameraInput.Read("Mouse ScrollWheel"), 4);
        Assert.Equal(0f, CameraInput.Read("Mouse X"));
        Fingers(40.001f, TouchPhase.Moved);
        Assert.Equal(-1.8f, CameraInput.Read("Mouse ScrollWheel"), 4);
        mgr.SetBlock(true);
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel"));
        mgr.SetBlock(false);
        Fingers(40.001f, TouchPhase.Stationary);
        Assert.Equal(0f, CameraInput.Read("Mouse ScrollWheel"));
        // When no finger moves the stored distance goes back to 0, so the next pinch starts
        // afresh.
        Assert.Equal(0f, mgr.DoubleTouchLastDis);

        EngineObject.DestroyImmediate(go);
        // Destroying the manager must give the default reader back, or input would go on through a
        // dead object.
        Assert.Same(CameraInput.Default, CameraInput.GetInputAxis);
    }

    [Fact]
    public void ABillboardFacesTheCameraThatRendersItsLayerAndKeepsItsLastOne()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var other = new GameObject("ui cam").AddComponent<Camera>();
        // This camera draws only layer 5, while the sign is on layer 0, so it must never be
        // picked.
        other.CullingMask = 1 << 5;
        var sign = new GameObject("sign").AddComponent<FaceToCamera>();
        sign.Transform.Position = new Vector3(10, 0, 0);
        sign.faceToFace = true;
        world.Step();
        // The direction from the sign at (10, 0, 0) to the camera at (0, 0, -10) is (-10, 0, -10),
        // normalized.
        Assert.Equal(Vector3.Normalize(new Vector3(-10, 0, -10)), sign.Transform.Forward, new VectorNear());

        sign.faceToFace = false;
        world.Step();
        // Without faceToFace the position does not matter: the sign takes the reverse of the
        // camera's forward, which is +Z for an unrotated camera.
        Assert.Equal(-Vector3.UnitZ, sign.Transform.Forward, new VectorNear());

        cam.Enabled = false;
        sign.faceToFace = true;
        world.Step();
        // No other camera renders layer 0: it keeps facing the last one.
        Assert.Equal(Vector3.Normalize(new Vector3(-10, 0, -10)), sign.Transform.Forward, new VectorNear());
    }

    [Fact]
    public void TheEditorOrbitStaysWithinItsLimitsWhenLocked()
    {
        // The orbit gets no reference to this object or to CenterPos, so the names are what ties
        // them together; keep them as they are.
        var cam = new GameObject("CM vcam1");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.Rotation = Mathx.Euler(20f, 180f, 0);
        new GameObject("CenterPos");
        var orbit = new GameObject("orbit").AddComponent<CameraRotateAround>();
        orbit.isLock = true;
        world.Step();
        input.Next.Held.Add(KeyCode.Mouse1);
        // Thirty frames of 100 pixels on both axes push far past the limits, so the clamps decide
        // the final angles.
        for (int i = 0; i < 30; i++)
        {
            input.Next.PointerPosition += new Vector2(100, -100);
            world.Step();
        }
        var e = cam.Transform.LocalEulerAngles;
        // The limits are 10 to 40 degrees of pitch and 90 to 270 of yaw, with 0.1 allowed for
        // rounding.
        Assert.InRange(e.X, 9.9f, 40.1f);
        Assert.InRange(e.Y, 89.9f, 270.1f);
        // Orbiting must keep the distance to the centre at the origin: the square root of 5² +
        // 10², about 11.18.
        Assert.Equal(Vector3.Distance(new Vector3(0, 5, -10), Vector3.Zero), cam.Transform.Position.Length(), 2);
    }

    [Fact]
    public void SavingACameraWithoutATargetTextureFails()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // With no target texture there is nothing to read back, so the call answers false instead
        // of throwing.
        Assert.False(cam.SaveRenderTextureAsPNG(Path.Combine(Path.GetTempPath(), "never.png"), false));
    }

    [Fact]
    public void ScriptsMakeRecordsAndConvertThroughTheMinimap()
    {
        var map = Minimap(out var cam);
        using var lua = new Engine.Scripting.LuaState();
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        lua.BindAssembly(ClientAssembly.Assembly);
        // 10 units right of the view centre, so u must be 102.4 as in the minimap test above.
        lua["p"] = cam.Transform.Position + cam.Transform.Right * 10f;
        lua.DoString("""
            local d = ModelCameraData.New()
            z = d.offset.z
            centre = d.anchor == ModelCameraAnchor.Center
            local uv = MinimapCamera.Instance:TransformWorldToUV(p)
            u = uv.x
            """);
        Assert.Equal(-7.5, Convert.ToDouble(lua["z"]), 3);
        Assert.Equal(true, lua["centre"]);
        Assert.Equal(102.4, Convert.ToDouble(lua["u"]), 2);
    }
}
