using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Vitrel;
using EngineColor = Engine.Maths.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// The cost of the lighting on the CPU side of a frame: the sample's kind of lit scene, 2,000 cubes
/// over a ground plane with the library's lit shader (receiving shadows and the top light, 10
/// materials), drawn into a 640x360 target, with the scene-wide shadow camera (one more pass, a
/// 1024 x 1024 depth texture drawn with the depth shader), four extra lights and the top light on,
/// beside the same scene with all of them off (the shaders still read the extra lights' values,
/// which are then black). Like the render benchmark it runs on Mesa's no-op back end and ends each
/// frame with glFinish. The ratio column is "on" over "off". Needs a display (Xvfb).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class LightingBenchmarks
{
    private const int Count = 2_000, Materials = 10, Columns = 50;
    private ShadowDepthSampleCamera _shadow = null!;
    private AdditionLight[] _extras = [];

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    [GlobalSetup(Target = nameof(AllOff))]
    public void SetupOff() => Build(on: false);

    [GlobalSetup(Target = nameof(ShadowExtraAndTopLightOn))]
    public void SetupOn() => Build(on: true);

    private void Build(bool on)
    {
        SetEnv("GALLIUM_NOOP", "true", 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "lighting benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark with DISPLAY set (Xvfb).");
        World.Create(new ManualClock());
        Graphics.UseDevice(new RaylibGraphicsDevice());
        VitrelShaders.Register();
        var lit = Engine.Rendering.Shader.Find(VitrelShaders.LitName)!;
        var materials = Enumerable.Range(0, Materials).Select(m =>
        {
            var mat = new EngineMaterial(lit) { Color = new EngineColor(m / 10f, 0.5f, 1f) };
            mat.EnableKeyword(ShaderPropertyName.KW_RECEIVE_SHADOW);
            mat.EnableKeyword(ShaderPropertyName.KW_ENABLE_TOP_LIGHT);
            return mat;
        }).ToArray();
        var cube = MeshPrimitives.Cube();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("cube" + i);
            go.Transform.Position = new Vector3((i % Columns - Columns / 2) * 0.5f, 0.3f, (i / Columns) * 0.5f + 3f);
            go.Transform.LocalScale = new Vector3(0.4f);
            go.AddComponent<MeshFilter>().SharedMesh = cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = materials[i % Materials];
        }
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Plane(40);
        ground.AddComponent<MeshRenderer>().SharedMaterial = materials[0];

        var sun = new GameObject("sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 6, -6);
        camObj.Transform.EulerAngles = new Vector3(30, 0, 0);
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.FarClipPlane = 40f;
        cam.TargetTexture = new RenderTexture(640, 360);

        var shadowObj = new GameObject("shadow");
        shadowObj.SetActive(false);
        shadowObj.Transform.EulerAngles = new Vector3(50, -30, 0);
        var shadowCam = shadowObj.AddComponent<Engine.Rendering.Camera>();
        shadowCam.Orthographic = true;
        shadowCam.Depth = -10;
        _shadow = shadowObj.AddComponent<ShadowDepthSampleCamera>();
        shadowObj.SetActive(true);
        _extras = Enumerable.Range(0, 4).Select(i =>
        {
            var go = new GameObject("extra" + i);
            go.Transform.EulerAngles = new Vector3(30, i * 90, 0);
            var l = go.AddComponent<AdditionLight>();
            l.Layer = (AdditionLight.LightLayer)i;
            l.Color = new EngineColor(0.1f, 0.1f, 0.2f, 1);
            return l;
        }).ToArray();
        TopLightProjector.SetPosTracking(camObj);
        TopLightProjector.SetRange(10f);
        TopLightProjector.SetIntensity(0.4f);
        TopLightProjector.SetPower(2f);
        TopLightProjector.SetEnable(true);
        World.Current.Step(1f / 30f);

        _shadow.Enabled = on;
        foreach (var l in _extras) l.Enabled = on;
        TopLightProjector.SetEnable(on);
        Graphics.RenderFrame();
    }

    [Benchmark(Baseline = true)]
    public void AllOff()
    {
        Graphics.RenderFrame();
        glFinish();
    }

    [Benchmark]
    public void ShadowExtraAndTopLightOn()
    {
        Graphics.RenderFrame();
        glFinish();
    }

    [GlobalCleanup]
    public void Cleanup() => Raylib.CloseWindow();
}
