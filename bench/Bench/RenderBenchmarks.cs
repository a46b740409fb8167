using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Maths.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// The CPU cost of submitting one frame: 2,000 cubes sharing 10 unlit materials, each cube with a
/// colour of its own (a property block in the room, the material's colour set before each call on
/// the plain side), cleared and drawn into a 640x360 target by the rendering room, beside the same
/// cubes, colours, target and clear drawn with plain Raylib DrawMesh calls. The software
/// rasteriser of a display-less machine would spend ~40 ms a frame on pixels and hide the
/// submission, so the benchmark process asks Mesa for its no-op back end (GALLIUM_NOOP): the GL
/// front end takes every call, checks and tracks all state and uploads the uniforms, and nothing
/// is drawn. On a machine whose GL is not Mesa's the variable does nothing and the figure includes
/// the driver's drawing. Each frame ends with glFinish, so the GL work it queued is inside the
/// measured call. What differs is the room's own work: it gathers the renderers, checks layers,
/// orders the draws (by material, so neighbouring draws share one) and resolves each value from
/// block, material and built-ins, where the plain side draws in index order. The ratio column is
/// the room over plain Raylib; Allocated is per frame after warm-up. Needs a display (Xvfb).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class RenderBenchmarks
{
    private const int Count = 2_000, Materials = 10, Columns = 50;
    private RenderTexture _roomTarget = null!;
    private Raylib_cs.RenderTexture2D _plainTarget;
    private Raylib_cs.Mesh _plainMesh;
    private Raylib_cs.Material[] _plainMaterials = [];
    private Matrix4x4[] _plainTransforms = [];
    private Raylib_cs.Color[] _plainColours = [];
    private Camera3D _plainCamera;

    // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static Vector3 PositionOf(int i) => new((i % Columns - Columns / 2) * 0.5f, (i / Columns - Count / Columns / 2) * 0.5f, 20f);

    private static EngineColor ColourOf(int i) => new(1f, i / (float)Count, 0.5f);

    [GlobalSetup]
    public void Setup()
    {
        SetEnv("GALLIUM_NOOP", "true", 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark with DISPLAY set (Xvfb).");

        World.Create(new ManualClock());
        Graphics.UseDevice(new RaylibGraphicsDevice());
        var unlit = Engine.Rendering.Shader.Find(BuiltinShaders.UnlitName)!;
        var cube = MeshPrimitives.Cube();
        var shared = Enumerable.Range(0, Materials).Select(m => new EngineMaterial(unlit) { Color = new EngineColor(m / 10f, 0.5f, 1f) }).ToArray();
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("cube" + i);
            go.Transform.Position = PositionOf(i);
            go.Transform.LocalScale = new Vector3(0.4f);
            go.AddComponent<MeshFilter>().SharedMesh = cube;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared[i % Materials];
            block.SetColor(EngineMaterial.ColorId, ColourOf(i));
            r.SetPropertyBlock(block);
        }
        var cam = new GameObject("camera").AddComponent<Engine.Rendering.Camera>();
        _roomTarget = new RenderTexture(640, 360);
        cam.TargetTexture = _roomTarget;

        _plainTarget = Raylib.LoadRenderTexture(640, 360);
        _plainMesh = Raylib.GenMeshCube(0.4f, 0.4f, 0.4f);
        _plainMaterials = Enumerable.Range(0, Materials).Select(_ => Raylib.LoadMaterialDefault()).ToArray();
        _plainColours = Enumerable.Range(0, Count).Select(i =>
        {
            var c = (Engine.Maths.Color32)ColourOf(i);
            return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        }).ToArray();
        // Raylib's camera is right-handed; mirror X so the grid lands where the room draws it.
        _plainTransforms = Enumerable.Range(0, Count).Select(i =>
        {
            var p = PositionOf(i);
            return Raymath.MatrixTranslate(-p.X, p.Y, p.Z);
        }).ToArray();
        _plainCamera = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    [Benchmark(Baseline = true)]
    public unsafe void PlainRaylibDrawMesh()
    {
        Raylib.BeginTextureMode(_plainTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(_plainCamera);
        for (int i = 0; i < Count; i++)
        {
            var material = _plainMaterials[i % Materials];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = _plainColours[i];
            Raylib.DrawMesh(_plainMesh, material, _plainTransforms[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Sync();
    }

    [Benchmark]
    public void RoomFrameWithBlocks()
    {
        Graphics.RenderFrame();
        Sync();
    }

    /// <summary>Waits until the frame's GL work is done, inside the measured call.</summary>
    private static void Sync() => glFinish();

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(_plainTarget);
        Raylib.CloseWindow();
    }
}
