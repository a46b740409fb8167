/*
 * Checks the immediate-mode GUI by what it draws and by how its controls answer events. The first
 * tests run a draw function through a GuiContext: Run makes a layout pass, then a pass with the
 * real event, and the tests read rectangles, text commands or changed locals. Later tests register
 * handlers with the GuiSystem and go through whole frames or RunEvent, to cover input, failing
 * handlers and changes to the handler list. Metrics and the graphics device are static, so tests
 * that swap the device put a default null one back.
 */
using System.Numerics;
using System.Text;
using Engine.Controls;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Platform;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.DebugGui;

public class GuiTests : IDisposable
{
    /// <summary>
    /// Wraps a closure, so draw code can write to locals that the test then asserts on.
    /// </summary>
    private sealed class Handler(Action draw) : IGuiHandler
    {
        public void OnGui() => draw();
    }

    /// <summary>
    /// Context and layout cache live through a whole test, which lets a press in one Run be
    /// completed by a release in the next.
    /// </summary>
    private readonly GuiContext _ctx = new(800, 600);
    private readonly GuiLayoutCacheHandle _layout = new();

    /// <summary>
    /// Fixed text metrics make sizes independent of installed fonts; the widths and the 18 unit
    /// line height asserted below rest on them.
    /// </summary>
    public GuiTests() => Gui.Metrics = new FixedTextMetrics();
    public void Dispose() { }

    /// <summary>Runs a layout pass and then the event, like the GUI system does.</summary>
    private void Run(Action draw, GuiEventType type, Vector2 mouse = default, char ch = '\0', KeyCode key = KeyCode.None, float wheel = 0)
    {
        var h = new Handler(draw);
        // The draw code runs twice per call and must make the same layout calls both times. Values
        // it stores, such as rectangles, end up being those of the second pass.
        _ctx.Run(h, _layout, new GuiEvent { Type = GuiEventType.Layout, ScreenMousePosition = mouse });
        // Leaves Texts with the output of this repaint alone, without commands from an earlier
        // one.
        if (type == GuiEventType.Repaint) _ctx.DrawList.Clear();
        _ctx.Run(h, _layout, new GuiEvent { Type = type, ScreenMousePosition = mouse, Character = ch, KeyCode = key, Delta = new Vector2(0, wheel) });
    }

    /// <summary>
    /// Built anew from the draw list on each read, so a test that wants to keep one repaint's
    /// result stores it in a local.
    /// </summary>
    private List<(string Text, GuiDrawCommand Command)> Texts => _ctx.DrawList.Texts();

    [Fact]
    public void ARowGivesItsRoomToWhatStretchesAndAFlexibleSpaceOutweighsIt()
    {
        // Without margins the rectangles touch, and the expected positions are plain sums.
        var label = new GuiStyle { Margin = new RectOffset(0) };
        Rect fixedRect = default, labelRect = default, rightRect = default;
        void Draw()
        {
            GuiLayout.BeginArea(new Rect(0, 0, 400, 300));
            GuiLayout.BeginHorizontal();
            // No width is given, so this label takes what the fixed one leaves: 400 - 200 = 200.
            labelRect = GuiLayout.GetRect(label, "Name", null, []);
            fixedRect = GuiLayout.GetRect(label, "x", null, [GuiLayout.Width(200)]);
            GuiLayout.EndHorizontal();
            GuiLayout.BeginHorizontal();
            GuiLayout.FlexibleSpace();
            rightRect = GuiLayout.GetRect(label, "abcd", null, []);
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        }
        Run(Draw, GuiEventType.Repaint);
        Assert.Equal(new Rect(0, 0, 200, 18), labelRect);
        Assert.Equal(new Rect(200, 0, 200, 18), fixedRect);
        // "abcd" at size 14 is 31 wide; the flexible space takes almost all the rest.
        Assert.InRange(rightRect.X, 368, 369.5f);
        // The row above is 18 high, so this one starts at 18. Its label would sit at 400 - 31 =
        // 369 if the space took everything, which the range above allows for.
        Assert.Equal(18, rightRect.Y);
    }

    [Fact]
    public void CornersStackBottomAlignedAndTheMatrixScalesToScreenPixels()
    {
        var style = new GuiStyle { Margin = new RectOffset(0), Alignment = TextAnchor.LowerRight };
        void Draw()
        {
            // The factors map the 1280 by 768 area onto the whole screen: 1280 * 1.5 = 1920 and
            // 768 * 1.40625 = 1080.
            Gui.Matrix = Matrix4x4.CreateScale(1.5f, 1.40625f, 1);
            GuiLayout.BeginArea(new Rect(0, 0, 1280, 768));
            GuiLayout.BeginHorizontal();
            // This space pushes the column to the right edge; the one inside the column pushes
            // both labels to the bottom.
            GuiLayout.FlexibleSpace();
            GuiLayout.BeginVertical();
            GuiLayout.FlexibleSpace();
            GuiLayout.Label("first", style);
            GuiLayout.Label("second", style);
            GuiLayout.EndVertical();
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        }
        _ctx.ScreenWidth = 1920;
        _ctx.ScreenHeight = 1080;
        Run(Draw, GuiEventType.Repaint);
        var t = Texts;
        Assert.Equal(["first", "second"], t.Select(x => x.Text));
        var second = t[1].Command;
        Assert.Equal(1080, second.Rect.YMax, 0.01f);
        Assert.Equal(1920, second.Rect.XMax, 0.6f);
        Assert.True(t[0].Command.Rect.YMax <= second.Rect.Y + 0.01f);
        // Font size follows the vertical factor, not the horizontal one: 14 * 1.40625 = 19.6875.
        Assert.Equal(14 * 1.40625f, second.FontSize, 0.001f);
    }

    [Fact]
    public void RichTextSplitsIntoRunsOfColourAndWeight()
    {
        var style = new GuiStyle();
        style.Normal.TextColor = Color.White;
        // Covers bold nested in a colour, colours with eight and six hex digits, and "<x>", which
        // is no known tag and has to stay in the text.
        var sb = new StringBuilder("<color=#47FF6EFF><b>FPS: 60</b></color> rest<color=#FF0000>!</color> <x>");
        Run(() => GuiLayout.Label(sb, style), GuiEventType.Repaint);
        var t = Texts;
        Assert.Equal(["FPS: 60", " rest", "!", " <x>"], t.Select(x => x.Text));
        Assert.True(t[0].Command.Bold);
        Assert.False(t[1].Command.Bold);
        Assert.Equal(new Color32(0x47, 0xFF, 0x6E, 0xFF), (Color32)t[0].Command.Color);
        // After the closing tag the run returns to the style's own colour.
        Assert.Equal(Color.White, t[1].Command.Color);
        Assert.Equal(Color.Red, t[2].Command.Color);
        // Runs follow one another on the line.
        Assert.Equal(t[0].Command.Rect.XMax, t[1].Command.Rect.X, 0.01f);
    }

    [Fact]
    public void AButtonClicksOnlyWhenPressedAndReleasedOverIt()
    {
        int clicks = 0;
        void Draw()
        {
            GuiLayout.BeginArea(new Rect(10, 10, 100, 40));
            // Draw also runs for layout passes, so a count of exactly 1 shows that Button returns
            // true in the release pass alone.
            if (GuiLayout.Button("Go", GuiLayout.Width(80), GuiLayout.Height(30))) clicks++;
            GuiLayout.EndArea();
        }
        var inside = new Vector2(30, 30);
        Run(Draw, GuiEventType.MouseDown, inside);
        // The press claims the hot control, which is how the later release knows where it began.
        Assert.NotEqual(0, _ctx.HotControl);
        Run(Draw, GuiEventType.MouseUp, inside);
        Assert.Equal(1, clicks);
        Run(Draw, GuiEventType.MouseDown, inside);
        // Letting go elsewhere gives no click but must still free the hot control, or the button
        // would stay captured.
        Run(Draw, GuiEventType.MouseUp, new Vector2(300, 300));
        Assert.Equal(1, clicks);
        Assert.Equal(0, _ctx.HotControl);
        Run(Draw, GuiEventType.MouseUp, inside); // a release without a press
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToolbarSliderAndTextFieldChangeTheirValues()
    {
        // The controls return the new value and the locals feed it back on the next pass, so
        // losing an assignment in Draw would undo the change.
        int selected = 0;
        float value = 0;
        string text = "ab";
        var style = new GuiStyle { Margin = new RectOffset(0), Padding = new RectOffset(0) };
        void Draw()
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            selected = GuiLayout.Toolbar(selected, ["ON", "OFF"], style, GuiLayout.Width(200));
            value = GuiLayout.HorizontalSlider(value, 0, 100, new GuiStyle { Margin = new RectOffset(0), FixedHeight = 12 }, new GuiStyle { FixedWidth = 10, FixedHeight = 12 }, GuiLayout.Width(210));
            text = GuiLayout.TextField(text, style, GuiLayout.Width(100));
            GuiLayout.EndArea();
        }
        // The toolbar is 200 wide with two entries, so x 150 lies in the second half and selects
        // index 1.
        Run(Draw, GuiEventType.MouseDown, new Vector2(150, 5));
        Run(Draw, GuiEventType.MouseUp, new Vector2(150, 5));
        Assert.Equal(1, selected);
        // The slider is at y 18..30; its middle (x 105) is half way.
        Run(Draw, GuiEventType.MouseDown, new Vector2(105, 24));
        // The 10 wide thumb has 200 of the 210 to travel. With its centre at 105 it is 100 along,
        // which is half the range of 0 to 100.
        Assert.Equal(50, value, 0.01f);
        // The pointer is far past the right end, but the slider holds the drag from its press and
        // stops at its maximum.
        Run(Draw, GuiEventType.MouseDrag, new Vector2(500, 24));
        Assert.Equal(100, value);
        Run(Draw, GuiEventType.MouseUp, new Vector2(500, 24));
        // The field starts at y 30, below the toolbar (18) and the slider (12). This press gives
        // it the keyboard, with the caret behind the text.
        Run(Draw, GuiEventType.MouseDown, new Vector2(20, 35));
        // The keys take the text from "ab" to "abc", back to "ab", then "a", and finally "az".
        Run(Draw, GuiEventType.KeyDown, ch: 'c');
        Run(Draw, GuiEventType.KeyDown, key: KeyCode.Backspace);
        Run(Draw, GuiEventType.KeyDown, key: KeyCode.Backspace);
        Run(Draw, GuiEventType.KeyDown, ch: 'z');
        Assert.Equal("az", text);
        Run(Draw, GuiEventType.MouseDown, new Vector2(290, 190)); // elsewhere: the field lets go
        Run(Draw, GuiEventType.KeyDown, ch: 'q');
        Assert.Equal("az", text);
    }

    [Fact]
    public void AScrollViewClipsItsContentAndScrollsWithinIt()
    {
        Vector2 scroll = default;
        var style = new GuiStyle { Margin = new RectOffset(0), Padding = new RectOffset(0) };
        void Draw()
        {
            GuiLayout.BeginArea(new Rect(0, 0, 200, 100));
            scroll = GuiLayout.BeginScrollView(scroll, GuiStyle.None);
            for (int i = 0; i < 20; i++) GuiLayout.Label("line", style, GuiLayout.Height(20));
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        }
        Run(Draw, GuiEventType.Repaint);
        var first = Texts;
        // Five rows of 20 fill the view of 100; the limit of six leaves room for one partly
        // visible row.
        Assert.True(first.Count <= 6, "only the rows in view are drawn");
        Assert.All(first, x => Assert.Equal(new Rect(0, 0, 200, 100), x.Command.Clip));
        Run(Draw, GuiEventType.ScrollWheel, new Vector2(50, 50), wheel: 100);
        // The wheel asks for more than there is, and the offset stops at the end of the content.
        Assert.Equal(300, scroll.Y); // 400 of content, 100 in view
        Run(Draw, GuiEventType.Repaint);
        Assert.Contains(Texts, x => x.Command.Rect.Y == -20 + 20 * 0 + 0 || x.Command.Rect.Y >= 0);
        // A row has to overlap 0 to 100 to be drawn. At offset 300, row 15 sits at 15 * 20 - 300 =
        // 0 and is drawn, while row 14 ends exactly at 0 and is not.
        Assert.All(Texts, x => Assert.True(x.Command.Rect.YMax > 0 && x.Command.Rect.Y < 100));
    }

    [Fact]
    public void ColourTintsDrawingAndAHandlerThatThrowsLeavesTheOthersRunning()
    {
        using var driver = new FrameDriver();
        Graphics.UseDevice(new NullGraphicsDevice(640, 480));
        var source = new ScriptedInputSource();
        InputSystem.Install(source);
        var gui = GuiSystem.Current;
        int clicks = 0;
        var white = Texture2D.Plain("white");
        // Registered first, so the second handler can work only if the system catches this
        // exception and carries on.
        gui.Register(new Handler(() => throw new InvalidOperationException("broken handler")));
        gui.Register(new Handler(() =>
        {
            Gui.Color = new Color(1, 0, 0, 0.5f);
            Gui.DrawTexture(new Rect(5, 5, 10, 10), white);
            // Set back to white so that the tint applies to the texture and not to the button.
            Gui.Color = Color.White;
            GuiLayout.BeginArea(new Rect(0, 400, 100, 80));
            if (GuiLayout.Button("Tap", GuiLayout.Height(40))) clicks++;
            GuiLayout.EndArea();
        }));
        // Input has its origin at the bottom-left: y 50 is 430 from the top.
        source.Next.PointerPosition = new Vector2(20, 50);
        // Held in one frame and gone in the next, which the GUI receives as a press and then a
        // release at the same point.
        source.Next.Held.Add(KeyCode.Mouse0);
        driver.Step();
        source.Next.Held.Remove(KeyCode.Mouse0);
        driver.Step();
        Assert.Equal(1, clicks);
        // The failing handler throws before it draws, so the texture is the first command in the
        // list.
        var tinted = gui.DrawList.Commands[0];
        Assert.Equal(new Color(1, 0, 0, 0.5f), tinted.Color);
        Assert.Equal(new Rect(5, 5, 10, 10), tinted.Rect);
        Assert.Contains(driver.Errors, e => e.Contains("broken handler"));
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    [Fact]
    public void AHandlerRemovingItselfDoesNotSkipTheNextAndOneAddedWaitsForTheNextPass()
    {
        using var driver = new FrameDriver();
        Graphics.UseDevice(new NullGraphicsDevice(640, 480));
        InputSystem.Install(new ScriptedInputSource());
        var gui = GuiSystem.Current;
        var calls = new List<string>();
        // Declared before they are assigned because the lambda of first refers to its own handler
        // in order to unregister it.
        Handler? first = null, late = null;
        late = new Handler(() => calls.Add("late"));
        var third = new Handler(() => calls.Add("third"));
        // Changes the list while it is being walked: the removal must not shift second out of its
        // turn, and the addition must not run in the current pass.
        first = new Handler(() =>
        {
            calls.Add("first");
            gui.Unregister(first!);
            gui.Register(late);
        });
        var second = new Handler(() =>
        {
            calls.Add("second");
            // Runs in both passes, so the second call removes a handler that has already gone and
            // must do no harm.
            gui.Unregister(third);
        });
        gui.Register(first);
        gui.Register(second);
        gui.Register(third);
        gui.RunEvent(new GuiEvent { Type = GuiEventType.Repaint });
        // The layout pass: first goes, second still runs, third was removed before its turn; late waits.
        Assert.Equal(["first", "second"], calls.Take(2));
        // The repaint pass: first and third are gone, and late, added during layout, now gets its
        // turn after second.
        Assert.Equal(["second", "late"], calls.Skip(2));
        gui.Unregister(second);
        gui.Unregister(late);
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    [Fact]
    public void AHandlerFailingEveryPassIsLoggedOnceUntilItGetsThroughAgain()
    {
        using var driver = new FrameDriver();
        Graphics.UseDevice(new NullGraphicsDevice(640, 480));
        InputSystem.Install(new ScriptedInputSource());
        var gui = GuiSystem.Current;
        bool fail = true;
        // Reads fail on each call, so the test can switch the failure on and off without
        // registering again.
        var handler = new Handler(() => { if (fail) throw new InvalidOperationException("still broken"); });
        gui.Register(handler);
        driver.Step(5);
        // Five failing frames of several passes each leave a single entry.
        Assert.Single(driver.Errors, e => e.Contains("still broken"));
        fail = false;
        // One frame without a failure arms the report again, so the next run of failures adds a
        // second entry and no more.
        driver.Step();
        fail = true;
        driver.Step(3);
        Assert.Equal(2, driver.Errors.Count(e => e.Contains("still broken")));
        gui.Unregister(handler);
        Graphics.UseDevice(new NullGraphicsDevice());
    }

    [Fact]
    public void DeviceFiguresAreReadFromTheSystemFiles()
    {
        Assert.Equal("Example CPU @ 3.0GHz", SystemInfo.ParseCpuModel("processor\t: 0\nvendor_id\t: X\nmodel name\t: Example CPU @ 3.0GHz\n"));
        // Without a "model name" line the parser falls back to some non-empty text.
        Assert.False(string.IsNullOrEmpty(SystemInfo.ParseCpuModel("nothing here")));
        // The file counts in kB: 16384000 / 1024 = 16000 MB. Text without the entry gives 0, as
        // checked next.
        Assert.Equal(16000, SystemInfo.ParseMemTotalMb("MemTotal:       16384000 kB\nMemFree: 1 kB\n"));
        Assert.Equal(0, SystemInfo.ParseMemTotalMb("garbage"));
        Assert.True(SystemInfo.ProcessorCount >= 1);
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.Equal("Null Device", SystemInfo.GraphicsDeviceName);
    }
}
