using System.Numerics;
using Engine.Core;
using Engine.DebugGui;

namespace Tavrin;

/// <summary>
/// The on-screen diagnostics overlay: corner read-outs of the Generic, FPS and Memory panels while
/// the game runs, and the "Diagnostics Bench" with the Generic, FPS, Memory and Log tabs, opened
/// by a hot key or three taps in a hot spot. Everything below the hot-spot boxes is laid out in
/// a 1280 x 768 reference space (768 x 1280 on a portrait screen) scaled to the screen.
/// </summary>
[DisallowMultipleComponent]
public sealed class DiagnosticsSystem : Behaviour, IGuiHandler
{
    private static DiagnosticsSystem? instance;

    public DiagnosticsHotspot hotspot = new();
    public DiagnosticsGeneric generic = new();
    public DiagnosticsFPSProfiler fpsProfiler = new();
    public DiagnosticsMemoryProfiler memoryProfiler = new();
    public DiagnosticsLog log = new();

    [NonSerialized] private DiagnosticsBench bench = new();
    [NonSerialized] private DiagnosticsDocker docker = new();
    [NonSerialized] private bool benchOpen;

    public static DiagnosticsSystem? Instance => instance;

    public bool BenchOpen
    {
        get => benchOpen;
        set => benchOpen = value;
    }

    public DiagnosticsBench Bench => bench;

    /// <summary>The reference size: portrait when the screen is taller than wide.</summary>
    public static Vector2 ReferenceSize(float screenWidth, float screenHeight) =>
        screenHeight > screenWidth ? new Vector2(768, 1280) : new Vector2(1280, 768);

    protected override void Awake()
    {
        instance = this;
        KeepAcrossSceneLoads(GameObject);
        fpsProfiler.StartSampling();
        log.StartCapture();
    }

    protected override void Start()
    {
        docker.AddDock(generic);
        docker.AddDock(fpsProfiler);
        docker.AddDock(memoryProfiler);
        bench.AddPanel(generic);
        bench.AddPanel(fpsProfiler);
        bench.AddPanel(memoryProfiler);
        bench.AddPanel(log);
    }

    protected override void OnEnable() => GuiSystem.Current.Register(this);

    protected override void OnDisable() => GuiSystem.Current.Unregister(this);

    protected override void Update()
    {
        if (!benchOpen && hotspot.CheckOpen()) benchOpen = true;
        if (benchOpen && generic.errorTips) log.HasError = false;
    }

    public void OnGui()
    {
        if (generic.errorTips && log.HasError) hotspot.DrawErrorTips();
        else if (generic.hotspotTips) hotspot.DrawTips();

        var ctx = Gui.Current;
        var reference = ReferenceSize(ctx.ScreenWidth, ctx.ScreenHeight);
        var saved = Gui.Matrix;
        Gui.Matrix = Matrix4x4.CreateScale(ctx.ScreenWidth / reference.X, ctx.ScreenHeight / reference.Y, 1);
        docker.Draw();
        if (benchOpen) benchOpen = bench.Draw();
        Gui.Matrix = saved;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        fpsProfiler.StopSampling();
        log.StopCapture();
    }
}
