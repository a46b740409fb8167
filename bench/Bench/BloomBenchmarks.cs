using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Vitrel;

namespace Bench;

/// <summary>
/// The bloom image step on a 1280x720 picture (down-sample by 4, one two-step blur, composite:
/// four draws into small targets and one full-size composite) beside a single full-size copy
/// blit of the same picture into the same destination, both drawn by Mesa's software rasteriser
/// (the display-less machine's GL) and finished with glFinish inside the measured call. The
/// ratio says how many copies one bloom costs. Needs a display (Xvfb).
/// </summary>
[PrintRatio]
[MemoryDiagnoser]
public class BloomBenchmarks
{
    private const int Width = 1280, Height = 720;
    private RenderTexture _source = null!;
    private RenderTexture _destination = null!;
    private PostEffectBloom _bloom = null!;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [GlobalSetup]
    public void Setup()
    {
        SetEnv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "bloom benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark with DISPLAY set (Xvfb).");
        World.Create(new ManualClock());
        Graphics.UseDevice(new RaylibGraphicsDevice());

        // A picture with something bright in it: a white cube on grey.
        var picture = new Engine.Rendering.Texture2D(64, 36);
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, x is > 24 and < 40 && y is > 10 and < 26 ? Engine.Maths.Color.White : new Engine.Maths.Color(0.2f, 0.2f, 0.25f));
        picture.Apply();
        _source = new RenderTexture(Width, Height, 0);
        _destination = new RenderTexture(Width, Height, 0);
        Graphics.Blit(picture, _source);

        _bloom = new GameObject("bloom").AddComponent<PostEffectBloom>();
        _bloom.intensity = 1f;
        if (!_bloom.CheckResources()) throw new InvalidOperationException("The bloom shader is missing.");
        // Warm up: compile the programs and fill the temporary pool.
        Bloom();
        CopyBlit();
    }

    [Benchmark(Baseline = true)]
    public void CopyBlit()
    {
        Graphics.Blit(_source, _destination);
        glFinish();
    }

    [Benchmark]
    public void Bloom()
    {
        _bloom.OnRenderImage(_source, _destination);
        glFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.CloseWindow();
    }
}
