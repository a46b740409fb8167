/*
 * Drives the renderer helpers and screen effects from one Lua chunk and checks the results on the
 * C# side. The constructor binds the engine and client assemblies, the test passes live components
 * in as globals, and the chunk calls their methods and sets their fields. A binding that is
 * missing or takes the wrong type makes the chunk fail.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Game;

namespace Client.Tests.SceneRender;

/// <summary>What scripts reach of the screen effects and the renderer helpers.</summary>
public sealed class RendererHelperLuaTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly LuaState lua = new();

    public RendererHelperLuaTests()
    {
        // Both assemblies are needed: the chunk uses engine types such as Vector3 as well as
        // client types such as EffectLevelFilter.
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(typeof(RendererMaterial).Assembly);
    }

    public void Dispose()
    {
        // The Lua state goes first, while the components its globals refer to still exist.
        lua.Dispose();
        world.Dispose();
    }

    [Fact]
    public void ScriptsDriveTheStackTheGhostTheLevelsAndTheEffects()
    {
        var go = new GameObject("hero");
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        var stack = go.AddComponent<RendererMaterial>();
        var ghost = go.AddComponent<MeshGhost>();
        var filter = go.AddComponent<EffectLevelFilter>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var dof = cam.GameObject.AddComponent<global::Vitrel.PostEffectDepthOfField>();
        var radial = cam.GameObject.AddComponent<global::Vitrel.PostEffectRadialBlur>();
        lua["stack"] = stack;
        lua["ghost"] = ghost;
        lua["filter"] = filter;
        lua["dof"] = dof;
        lua["radial"] = radial;
        lua["mat"] = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Name = "x" };
        // The assert inside the chunk raises a Lua error if CheckResources answers false, so that
        // check needs no line in C#.
        lua.DoString("""
            stack:Init()
            stack:Add(mat, RendererMaterialLayer.XRay, true)
            ghost:Init(0.5, 2, mat)
            ghost.interval = 0.25
            EffectLevelFilter.Level = EffectLevelFilter.LevelType.Low
            EffectLevelFilter.RefreshAll()
            filter.FixedLevel = EffectLevelFilter.LevelType.Middle
            dof.focusDistance = 12
            dof.blendDistance = 3
            assert(dof:CheckResources())
            radial:SetFocusWorldPosition(Vector3.New(0, 0, 10))
            """);
        world.Step();
        // The x-ray material was added on top of the base one, so it must be the last in the
        // renderer's list.
        Assert.Equal("x", go.GetComponent<MeshRenderer>()!.SharedMaterials[^1]!.Name);
        // Init set 0.5 and the later assignment replaced it, while the duration of 2 from Init
        // stays.
        Assert.Equal(0.25f, ghost.interval);
        Assert.Equal(2f, ghost.duration);
        Assert.Equal(EffectLevelFilter.LevelType.Low, EffectLevelFilter.Level);
        // The level is static and shared by all filters; changing it must leave this filter's own
        // fixed level alone.
        EffectLevelFilter.Level = EffectLevelFilter.LevelType.High;
        Assert.Equal(EffectLevelFilter.LevelType.Middle, filter.FixedLevel);
        Assert.Equal(12f, dof.focusDistance);
        // The point (0, 0, 10) lies straight ahead of the unrotated camera at the origin, so it
        // falls on the middle of the screen, 0.5.
        Assert.Equal(0.5f, radial.FocusX, 3);
    }
}
