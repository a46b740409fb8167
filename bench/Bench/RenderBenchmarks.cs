using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Maths.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// One frame of 2,000 cubes sharing 10 unlit materials, each with its own block colour, drawn by
/// the rendering room into a 640x360 target, beside the same cubes drawn with plain Raylib
/// DrawMesh calls and no blocks. Needs a display (run under Xvfb: software GL).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int Count = 2_000, Materials = 10, Columns = 50;
    private RenderTexture _roomTarget = null!;
    private Raylib_cs.RenderTexture2D _plainTarget;
    private Raylib_cs.Mesh _plainMesh;
    private Raylib_cs.Material[] _plainMaterials = [];
    private Matrix4x4[] _plainTransforms = [];
    private Camera3D _plainCamera;

    private static Vector3 PositionOf(int i) => new((i % Columns - Columns / 2) * 0.5f, (i / Columns - Count / Columns / 2) * 0.5f, 20f);

    [GlobalSetup]
    public unsafe void Setup()
    {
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
            block.SetColor(EngineMaterial.ColorId, new EngineColor(1f, i / (float)Count, 0.5f));
            r.SetPropertyBlock(block);
        }
        var cam = new GameObject("camera").AddComponent<Engine.Rendering.Camera>();
        _roomTarget = new RenderTexture(640, 360);
        cam.TargetTexture = _roomTarget;

        _plainTarget = Raylib.LoadRenderTexture(640, 360);
        _plainMesh = Raylib.GenMeshCube(0.4f, 0.4f, 0.4f);
        _plainMaterials = Enumerable.Range(0, Materials).Select(m =>
        {
            var mat = Raylib.LoadMaterialDefault();
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(m * 25, 128, 255, 255);
            return mat;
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
    public void PlainRaylibDrawMesh()
    {
        Raylib.BeginTextureMode(_plainTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(_plainCamera);
        for (int i = 0; i < Count; i++) Raylib.DrawMesh(_plainMesh, _plainMaterials[i % Materials], _plainTransforms[i]);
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

    /// <summary>Reads one pixel so the frame's GL work is finished inside the measured call.</summary>
    private static void Sync()
    {
        Graphics.SetRenderTarget(null);
        Graphics.Device.ReadPixels(0, 0, 1, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(_plainTarget);
        Raylib.CloseWindow();
    }
}
