/*
 * Drives the diagnostics overlay through whole engine frames and checks what it draws, logs and
 * reacts to. Make installs a graphics device of a chosen size, builds a DiagnosticsSystem and runs
 * a first frame; a test then feeds held keys or pointer taps through the scripted input, steps the
 * world, and reads the resulting commands from the draw list. Input, graphics device, log and GUI
 * system are reached through static members, so listeners and handlers added by a test are removed
 * in finally blocks and Dispose installs a plain device again.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;
using Tavrin;

namespace Client.Tests.Framework.Diagnostics;

public sealed class DiagnosticsOverlayTests : IDisposable
{
    private readonly EngineWorld _world;
    private readonly ScriptedInputSource _input = new();

    public DiagnosticsOverlayTests()
    {
        Gui.Metrics = new FixedTextMetrics();
        _world = new EngineWorld();
        InputSystem.Install(_input);
    }

    public void Dispose()
    {
        _world.Dispose();
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    /// <summary>
    /// The component is added while its object is inactive, so the author callback can set fields
    /// before activation. The device comes first because its size is the screen the overlay lays
    /// itself out on, and the closing step means one frame has already run when a test gets the
    /// system back.
    /// </summary>
    private DiagnosticsSystem Make(int width, int height, Action<DiagnosticsSystem>? author = null)
    {
        Graphics.UseDevice(new NullGraphicsDevice(width, height));
        var go = new GameObject("Diagnostics");
        go.SetActive(false);
        var d = go.AddComponent<DiagnosticsSystem>();
        author?.Invoke(d);
        go.SetActive(true);
        _world.Step();
        return d;
    }

    /// <summary>
    /// Looks up the current GUI system at each access. Read it after the step whose drawing is
    /// under test.
    /// </summary>
    private static GuiDrawList DrawList => GuiSystem.Current.DrawList;

    /// <summary>
    /// Takes a pointer position with y counted upwards from the bottom edge, while draw commands
    /// count y downwards from the top, so callers pass height minus y. The press and the release
    /// each get a frame of their own, and the two lengths set the rhythm: two taps of (0.2, 0.2)
    /// are released 0.4 s apart.
    /// </summary>
    private void Tap(Vector2 bottomLeftPixel, float pressFrame, float releaseFrame)
    {
        _input.Next.PointerPosition = bottomLeftPixel;
        _input.Next.Held.Add(KeyCode.Mouse0);
        _world.Step(1, pressFrame);
        _input.Next.Held.Remove(KeyCode.Mouse0);
        _world.Step(1, releaseFrame);
    }

    [Fact]
    public void HotSpotRectanglesSwapTheAuthoredWidthAndHeight()
    {
        // The side of 1920 scales all four values in both orientations, and only the size is
        // swapped: width is 0.05 × 1920 = 96 and height 0.1 × 1920 = 192. In the second case the
        // position keeps its order, x = 0.1 × 1920 = 192 and y = 0.05 × 1920 = 96.
        Assert.Equal(new Rect(0, 0, 96, 192), DiagnosticsHotspot.ScreenRect(new Rect(0, 0, 0.1f, 0.05f), 1920, 1080));
        Assert.Equal(new Rect(192, 96, 96, 192), DiagnosticsHotspot.ScreenRect(new Rect(0.1f, 0.05f, 0.1f, 0.05f), 1080, 1920));
    }

    /// <summary>
    /// The gaps are measured from release to release: with c = 0.225 the third tap ends 0.225 +
    /// 0.225 = 0.45 s after the second and still counts. Together with the 0.6 s case this places
    /// the longest accepted gap between 0.45 s and 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f, true)]    // taps 0.4 s apart
    [InlineData(0.2f, 0.2f, 0.225f, true)]  // 0.4 s, then 0.45 s
    [InlineData(0.3f, 0.3f, 0.3f, false)]   // 0.6 s apart
    public void ThreeQuickTapsInAHotSpotOpenTheBench(float a, float b, float c, bool opens)
    {
        var d = Make(1920, 1080, s => s.hotspot.hotSpots = [new Rect(0, 0, 0.1f, 0.05f)]);
        _world.Step(1, 1f); // past the first half second
        var inside = new Vector2(40, 1080 - 100); // 40 from the left, 100 from the top
        Tap(inside, a, a);
        Tap(inside, b, b);
        // Two taps must not be enough; without this check a bench that opened too early would pass
        // the cases that expect it open.
        Assert.False(d.BenchOpen);
        Tap(inside, c, c);
        Assert.Equal(opens, d.BenchOpen);
    }

    [Fact]
    public void TapsOutsideTheSpotsAndAPauseStartOver()
    {
        var d = Make(1920, 1080, s => s.hotspot.hotSpots = [new Rect(0, 0, 0.1f, 0.05f)]);
        _world.Step(1, 1f);
        var inside = new Vector2(40, 1080 - 100);
        Tap(inside, 0.1f, 0.1f);
        // The spot covers 96 × 192 pixels in the top left corner, so x = 500 lies well outside it.
        Tap(new Vector2(500, 500), 0.1f, 0.1f); // outside: not counted
        Tap(inside, 0.1f, 0.1f);
        Tap(inside, 0.3f, 0.3f); // a pause of 0.6 s since the last counted tap
        Assert.False(d.BenchOpen);
        // The tap that came after the pause is itself the first of a new series, which is why two
        // more are enough to reach three.
        Tap(inside, 0.1f, 0.1f);
        Tap(inside, 0.1f, 0.1f);
        Assert.True(d.BenchOpen);
    }

    [Fact]
    public void AHotKeyOpensTheBenchWithoutHotSpotsAndTheCloseButtonShutsIt()
    {
        var d = Make(1280, 768, s => s.hotspot.hotKeys = [(int)KeyCode.F1]);
        _input.Next.Held.Add(KeyCode.F1);
        _world.Step();
        _input.Next.Held.Clear();
        Assert.True(d.BenchOpen);
        // Runs one more frame with the bench open, so that its title row is in the draw list
        // before the button is searched for.
        _world.Step();
        // The close button sits at the right end of the title row, inside the 50-unit margin (scale 1 here).
        var close = DrawList.Commands.First(c => !c.IsText && c.Texture is not null && c.Texture.Width == 22);
        var centre = close.Rect.Center;
        // The button is recognised only by its texture being 22 wide, and First takes the earliest
        // match, so another texture of that width drawn before it would be tapped instead. The
        // subtraction turns the y of the draw list into the y of the pointer.
        Tap(new Vector2(centre.X, 768 - centre.Y), 0.1f, 0.1f);
        Assert.False(d.BenchOpen);
    }

    /// <summary>
    /// Serves as panel and as dock, with the same failure in both roles. Tests clear Fail to let a
    /// later frame draw to the end.
    /// </summary>
    private sealed class FailingPart : IDiagnosticsPanel, IDiagnosticsDock
    {
        public bool Fail = true;
        public string Name => "Broken";
        public DiagnosticsDockAnchor DockAnchor => DiagnosticsDockAnchor.TopLeft;

        public void DrawPanel() => Draw("broken panel");

        public void DrawDock(GuiStyle style) => Draw("broken dock");

        private void Draw(string text)
        {
            // Fails half-way, with a group open and the colour changed.
            GuiLayout.BeginHorizontal();
            Gui.Color = new Color(1, 0, 0, 1);
            GuiLayout.Label(text);
            if (Fail) throw new InvalidOperationException("no data");
            GuiLayout.EndHorizontal();
        }
    }

    private sealed class LineDock(string text) : IDiagnosticsDock
    {
        public DiagnosticsDockAnchor DockAnchor => DiagnosticsDockAnchor.TopLeft;
        public void DrawDock(GuiStyle style) => GuiLayout.Label(text, style);
    }

    /// <summary>
    /// Draws a label straight after the docker in the same GUI pass, so a group or an offset that
    /// the docker leaves behind shows up in the label's position.
    /// </summary>
    private sealed class DockerHandler(DiagnosticsDocker docker) : IGuiHandler
    {
        public void OnGui()
        {
            docker.Draw();
            GuiLayout.Label("after the docker");
        }
    }

    /// <summary>
    /// Gathers the messages of errors and exceptions; other log types are dropped. The listener is
    /// handed out because the caller has to remove it, or it would go on collecting while later
    /// tests run.
    /// </summary>
    private static List<string> CaptureErrors(out Log.Listener listener)
    {
        var errors = new List<string>();
        listener = (type, message, _) => { if (type is LogType.Error or LogType.Exception) errors.Add(message); };
        Log.AddListener(listener);
        return errors;
    }

    [Fact]
    public void AFailingPanelIsLoggedOnceAndLeavesTheBenchAndItsCloseButtonWorking()
    {
        var d = Make(1280, 768, s => s.hotspot.hotKeys = [(int)KeyCode.F1]);
        var broken = new FailingPart();
        d.Bench.AddPanel(broken);
        // The added panel comes after the built-in tabs, among them the frame rate chart at 1 and
        // the log console at 3.
        d.Bench.SelectedTab = 4;
        d.BenchOpen = true;
        var errors = CaptureErrors(out var listener);
        try
        {
            // Several frames run with the panel failing, so Assert.Single below shows that the
            // report is not repeated for each frame.
            _world.Step(3);
            Assert.True(d.BenchOpen);
            Assert.Single(errors, e => e.Contains("\"Broken\"") && e.Contains("no data"));
            // An exception that escaped to the engine would be logged without the word Diagnostics
            // in its message. None may appear, since the bench has to catch the failure itself.
            Assert.DoesNotContain(errors, e => e.Contains("InvalidOperationException: no data") && !e.Contains("Diagnostics"));
            var texts = DrawList.Texts();
            // The label was drawn before the throw, so it stays in the list, and the tab title is
            // drawn although its panel fails.
            Assert.Contains(texts, t => t.Text == "broken panel");
            Assert.Contains(texts, t => t.Text == "Broken");

            // The close button still shuts the bench.
            var close = DrawList.Commands.First(c => !c.IsText && c.Texture is not null && c.Texture.Width == 22);
            var centre = close.Rect.Center;
            Tap(new Vector2(centre.X, 768 - centre.Y), 0.1f, 0.1f);
            Assert.False(d.BenchOpen);
        }
        finally { Log.RemoveListener(listener); }
    }

    [Fact]
    public void AFailingDockLeavesTheDocksAfterItAndTheRestOfThePassInPlace()
    {
        Graphics.UseDevice(new NullGraphicsDevice(1280, 768));
        var docker = new DiagnosticsDocker();
        var broken = new FailingPart();
        docker.AddDock(new LineDock("first"));
        docker.AddDock(broken);
        docker.AddDock(new LineDock("third"));
        var handler = new DockerHandler(docker);
        // The docker is drawn here by a handler of its own, without a DiagnosticsSystem, so the
        // finally block has to unregister that handler from the GUI system.
        GuiSystem.Current.Register(handler);
        var errors = CaptureErrors(out var listener);
        try
        {
            _world.Step(3);
            var texts = DrawList.Texts();
            // Single also shows that the list holds the drawing of one frame only: three frames
            // have run, yet each label is found once.
            var first = texts.Single(t => t.Text == "first").Command;
            var third = texts.Single(t => t.Text == "third").Command;
            // The third dock stacks under the failed one, in the colour the corner started with.
            Assert.True(third.Rect.Y > first.Rect.Y);
            Assert.Equal(Color.White, third.Color);
            // The groups the failed dock left open are closed: what follows the docker starts at the top again.
            Assert.Equal(first.Rect.Y, texts.Single(t => t.Text == "after the docker").Command.Rect.Y, 0.01f);
            // A failing dock is identified in the log by its type name, whereas a failing panel is
            // identified by its Name.
            Assert.Single(errors, e => e.Contains("FailingPart"));

            // Once it draws again, a later failure is reported again.
            broken.Fail = false;
            _world.Step();
            broken.Fail = true;
            _world.Step();
            Assert.Equal(2, errors.Count(e => e.Contains("FailingPart")));
        }
        finally
        {
            Log.RemoveListener(listener);
            GuiSystem.Current.Unregister(handler);
        }
    }

    /// <summary>
    /// The expected sizes are a reference screen of 1280 × 768, or 768 × 1280 in portrait, less 50
    /// units on each side: 1280 - 100 = 1180 and 768 - 100 = 668. A square screen takes the
    /// landscape reference.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 50, 50, 1180, 668)]
    [InlineData(1920, 1080, 50, 50, 1180, 668)]
    [InlineData(720, 1280, 50, 50, 668, 1180)]
    public void TheBenchKeepsAFiftyUnitMarginInReferenceSpace(int w, int h, float x, float y, float rw, float rh)
    {
        var d = Make(w, h);
        d.BenchOpen = true;
        _world.Step();
        var reference = DiagnosticsSystem.ReferenceSize(w, h);
        // Each axis has its own scale. On 1000 × 1000 they are 1000 / 1280 = 0.78125 and 1000 /
        // 768 ≈ 1.302, so the margin becomes about 39 pixels across and 65 down.
        float sx = w / reference.X, sy = h / reference.Y;
        var panel = DrawList.Commands.First(c => ReferenceEquals(c.Texture, DiagnosticsSkin.BenchPanel.Normal.Background));
        Assert.Equal(x * sx, panel.Rect.X, 0.01f);
        Assert.Equal(y * sy, panel.Rect.Y, 0.01f);
        Assert.Equal(rw * sx, panel.Rect.Width, 0.01f);
        Assert.Equal(rh * sy, panel.Rect.Height, 0.01f);
        Assert.Contains(DrawList.Texts(), t => t.Text == "Diagnostics Bench");
    }

    [Fact]
    public void DocksOfOneCornerStackInOrderAndEndAtTheScreenEdge()
    {
        var d = Make(1920, 1080, s =>
        {
            // Both docks go to the same corner, and their optional lines are switched off to leave
            // little more than the CPU and FPS lines to compare.
            s.generic.dockAnchor = DiagnosticsDockAnchor.BottomRight;
            s.generic.dockDeviceGPU = false;
            s.generic.dockDeviceMemory = false;
            s.generic.dockDeviceScreen = false;
            s.fpsProfiler.dockAnchor = DiagnosticsDockAnchor.BottomRight;
            s.fpsProfiler.dockFPSMinMax = false;
            s.fpsProfiler.dockFontSize = 20;
        });
        _world.Step();
        var texts = DrawList.Texts();
        var cpu = texts.Single(t => t.Text.StartsWith("CPU: ")).Command;
        var fps = texts.First(t => t.Text.StartsWith("FPS: ")).Command;
        Assert.True(cpu.Rect.YMax <= fps.Rect.Y + 0.01f, "Generic above FPS");
        // Font sizes scale with the height, 1080 / 768 = 1.40625: the generic dock's 12, which is
        // not set here, becomes 16.875, and the authored 20 becomes 28.125.
        Assert.Equal(12 * 1080 / 768f, cpu.FontSize, 0.01f);
        Assert.Equal(20 * 1080 / 768f, fps.FontSize, 0.01f);
        var last = texts.Last().Command;
        // The text drawn last sits lowest in a bottom corner, so it must end within 20 pixels of
        // the right edge and 40 of the bottom edge. The extra 0.01 only absorbs float rounding.
        Assert.InRange(last.Rect.XMax, 1900, 1920.01f);
        Assert.InRange(last.Rect.YMax, 1040, 1080.01f);

        // None draws nowhere.
        d.generic.dockAnchor = DiagnosticsDockAnchor.None;
        d.fpsProfiler.dockAnchor = DiagnosticsDockAnchor.None;
        _world.Step();
        Assert.Empty(DrawList.Texts());
    }

    [Fact]
    public void AnErrorTurnsTheBoxesRedUntilTheBenchIsOpened()
    {
        var d = Make(1280, 768, s => s.hotspot.hotSpots = [new Rect(0, 0, 0.1f, 0.1f)]);
        Log.Error("something broke");
        // The flag is set as soon as the error is logged, before another frame runs.
        Assert.True(d.log.HasError);
        // At a game time where sin(4t) is near 1 the red box shows.
        _world.Step(1, 0.39f - Time.ScaledTime);
        // The step above is only the remainder up to 0.39 s, because Make has already used up some
        // game time; 4 × 0.39 = 1.56 is just short of π / 2. The hot spot starts at the origin,
        // which is how its box is found.
        var box = DrawList.Commands.First(c => !c.IsText && c.Rect.X == 0 && c.Rect.Y == 0);
        Assert.Equal(1, box.Color.R);
        Assert.Equal(0, box.Color.G);
        Assert.InRange(box.Color.A, 0.25f, 0.3f);
        d.BenchOpen = true;
        // The error is acknowledged when a frame runs with the bench open, not by setting
        // BenchOpen.
        _world.Step();
        Assert.False(d.log.HasError);

        d.generic.errorTips = false;
        d.BenchOpen = false;
        Log.Error("again");
        _world.Step();
        d.BenchOpen = true;
        _world.Step();
        Assert.True(d.log.HasError); // not acknowledged with error tips off
    }

    [Fact]
    public void TheChartDrawsOneBarPerSampleAndEmptyBarsForTheRest()
    {
        var d = Make(1280, 768);
        // 1/32 is exact in binary, so 32 steps add up to exactly one second and give one sample of
        // 32 frames per second. Ten rounds give at least ten samples.
        for (int i = 0; i < 10; i++)
            for (int f = 0; f < 32; f++) d.fpsProfiler.fpsCounter.Step(1f / 32); // 32 per second: the warning band
        d.fpsProfiler.warningFPSValue = 50;
        d.fpsProfiler.criticalFPSValue = 20;
        d.BenchOpen = true;
        d.Bench.SelectedTab = 1;
        _world.Step();
        // 32 lies between the critical 20 and the warning 50, so the bars of real samples are
        // yellow. Bars without a sample must have another colour, or the count below would exceed
        // SampleCount.
        var yellow = new Color(1, 0.92156863f, 0.015686275f, 1);
        var bars = DrawList.Commands.Where(c => !c.IsText && c.Color == yellow).ToList();
        int samples = d.fpsProfiler.fpsCounter.SampleCount;
        Assert.True(samples >= 10);
        Assert.Equal(samples, bars.Count);
        // Every sample is the maximum here, so every bar is full height (100 units).
        Assert.All(bars, b => Assert.Equal(100 * 768 / 768f, b.Rect.Height, 0.5f));
    }

    [Fact]
    public void TheLogConsoleKeepsItsLimitsAndFilters()
    {
        var d = Make(1280, 768);
        var log = d.log;
        // One entry more than the limit of 2000 pushes out the oldest, message 0, so the list then
        // starts at message 1.
        for (int i = 0; i < 2001; i++) log.Add(DiagnosticsLog.Log, "message " + i, "");
        Assert.Equal(2000, log.Entries.Count);
        Assert.Equal("message 1", log.Entries[0].Condition);

        log.Add(DiagnosticsLog.Exception, "NullReferenceException: Object reference", "at Somewhere()");
        log.Add(DiagnosticsLog.Assert, "assertion failed", "");
        // Upper case on purpose: the filter ignores case and finds NullReferenceException. Setting
        // the field alone changes nothing, since the visible entries are rebuilt by Refilter.
        log.filter = "NULL";
        log.Refilter();
        Assert.True(log.Filtered);
        Assert.Single(log.VisibleEntries);
        log.Add(DiagnosticsLog.Exception, "NullReferenceException again", "");
        Assert.Single(log.VisibleEntries); // a filtered copy waits for the next change
        log.filter = "";
        // Asserts belong to the info switch and exceptions to the error switch; the two halves of
        // this check turn off one switch at a time to show it.
        log.showInfo = false;
        log.Refilter();
        Assert.DoesNotContain(log.VisibleEntries, e => e.Type == DiagnosticsLog.Assert);
        log.showInfo = true;
        log.showError = false;
        log.Refilter();
        Assert.DoesNotContain(log.VisibleEntries, e => e.Type == DiagnosticsLog.Exception);
        Assert.Contains(log.VisibleEntries, e => e.Type == DiagnosticsLog.Assert);
        // "İ" lower-cases differently by culture; the filter compares ordinally.
        log.showError = true;
        log.Add(DiagnosticsLog.Log, "İstanbul", "");
        log.filter = "i";
        log.Refilter();
        Assert.DoesNotContain(log.VisibleEntries, e => e.Condition == "İstanbul");
        Assert.Contains(log.VisibleEntries, e => e.Condition == "assertion failed");
    }

    [Fact]
    public void TheConsoleDrawsTheNewestRowsAndTheClearedCount()
    {
        var d = Make(1280, 768);
        var log = d.log;
        // Does not contain "row", so it is left out of the 500 matches but still has to go when
        // the log is cleared.
        log.Add(DiagnosticsLog.Log, "skip", "");
        for (int i = 0; i < 500; i++) log.Add(DiagnosticsLog.Warning, "row " + i, "");
        log.filter = "row";
        log.Refilter();
        d.BenchOpen = true;
        d.Bench.SelectedTab = 3;
        _world.Step();
        var texts = DrawList.Texts();
        var first = texts.First(t => t.Text.Contains(" | ")).Text;
        // Only the newest 200 matches are drawn, rows 300 to 499, while the line below them still
        // counts all 500.
        Assert.EndsWith(" | row 300", first);
        Assert.DoesNotContain(texts, t => t.Text.EndsWith(" | row 299"));
        Assert.Contains(texts, t => t.Text == "Find 500 matching logs");
        Assert.Contains(DrawList.Commands, c => ReferenceEquals(c.Texture, DiagnosticsSkin.LogItemEvenLine.Normal.Background));

        // "Clear" while filtered.
        var clear = texts.Single(t => t.Text == "Clear").Command.Rect.Center;
        Tap(new Vector2(clear.X, 768 - clear.Y), 0.1f, 0.1f);
        _world.Step();
        // Clearing empties the whole log, including the entry that the filter was hiding.
        Assert.Empty(log.Entries);
        Assert.Contains(DrawList.Texts(), t => t.Text == "Find 0 matching logs");
    }
}
