/*
 * Drives an event system by hand and checks which UI objects react, and in what order. The event
 * system component is disabled, so pointer input comes only from explicit Process calls, each
 * giving a position, whether the button went down or up, and a scroll delta. The first class
 * records handler calls as "name:event" strings in a shared static list and covers raycasts,
 * clicks, drags, buttons, toggles and canvas groups. The second checks the values a slider and a
 * scroll view derive from the same kind of input. In both, a frame is stepped after the scene is
 * built and before input is sent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly Canvas _canvas;
    private readonly EventSystem _events;
    /// <summary>
    /// Static so that the nested recorder can reach it without a reference to the test. xUnit
    /// builds a new instance for each test and runs the tests of one class one after another, so
    /// clearing the list in the constructor keeps them apart.
    /// </summary>
    private static readonly List<string> Calls = new();

    public EventTests()
    {
        (_driver, _) = UIKit.Start();
        Calls.Clear();
        _canvas = UIKit.Canvas();
        _canvas.GameObject.AddComponent<GraphicRaycaster>();
        _events = new GameObject("events").AddComponent<EventSystem>();
        _events.Enabled = false; // driven by hand below
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Makes an image that logs under its own name; plain images from UIKit.Add log nothing, which
    /// the bubbling test depends on.
    /// </summary>
    private Image Target(string name, Component parent, float x, float y, float w = 50, float h = 50)
    {
        var img = UIKit.Add<Image>(name, parent, x, y, w, h);
        img.GameObject.AddComponent<Recorder>();
        return img;
    }

    private void Ready() => _driver.Step();

    [Fact]
    public void RaycastsOrderHigherCanvasesFirstThenDepth()
    {
        var low = Target("low", _canvas, 0, 0);
        var high = Target("high", _canvas, 10, 10);
        var other = UIKit.Canvas("top", 3);
        other.GameObject.AddComponent<GraphicRaycaster>();
        var top = Target("top", other, 20, 20);
        var hidden = Target("nohit", _canvas, 0, 0);
        // Covers the tested point and is the last sibling, so it would come ahead of "high" if it
        // took part in raycasts.
        hidden.raycastTarget = false;
        Ready();
        var hits = new List<RaycastResult>();
        // The point (30, 30) lies in all four images. The canvas of order 3 wins first, and within
        // the lower canvas the later sibling comes before the earlier one.
        _events.RaycastAll(new Vector2(30, 30), hits);
        Assert.Equal(["top", "high", "low"], hits.Select(h => h.gameObject!.Name));
        _ = low; _ = high; _ = top;
    }

    [Fact]
    public void ClickBubblesToTheNearestHandlerAndRunsUpThenClick()
    {
        var parent = Target("parent", _canvas, 0, 0, 100, 100);
        var child = UIKit.Add<Image>("child", parent, 10, 10, 20, 20);
        Ready();
        // The point is inside the child, which has no handlers, so the events climb to the parent.
        // Press and release are separate calls here to show what each phase sends.
        _events.Process(new Vector2(15, 15), down: true, up: false, Vector2.Zero);
        _events.Process(new Vector2(15, 15), down: false, up: true, Vector2.Zero);
        Assert.Equal(["parent:enter", "parent:down", "parent:potential", "parent:up", "parent:click"], Calls);
        _ = child;
    }

    [Fact]
    public void ADragCancelsTheClickAndEndsWithUpDropEndDrag()
    {
        var source = Target("source", _canvas, 0, 0);
        var sink = Target("sink", _canvas, 200, 0);
        Ready();
        _events.Process(new Vector2(10, 10), true, false, Vector2.Zero);
        _events.Process(new Vector2(15, 10), false, false, Vector2.Zero); // under the threshold
        // Leaves the source and passes the threshold in one move: exit and enter come first, then
        // begin and drag go to the source, which keeps the drag although the pointer is now over
        // the sink. The release sends no click; the sink gets the drop before the source gets its
        // end.
        _events.Process(new Vector2(210, 10), false, false, Vector2.Zero);
        _events.Process(new Vector2(210, 10), false, true, Vector2.Zero);
        Assert.Equal(["source:enter", "source:down", "source:potential", "source:exit", "sink:enter", "source:begin", "source:drag",
            "source:up", "sink:drop", "source:end"], Calls);
        _ = sink;
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheOthersOnTheObject()
    {
        var img = Target("t", _canvas, 0, 0);
        img.GameObject.AddComponent<Thrower>();
        // A second recorder, since Target already added one. The thrower sits between them, so two
        // logged clicks show that the handlers on both sides of the exception ran.
        img.GameObject.AddComponent<Recorder>();
        Ready();
        // Down and up in one call make a whole click.
        _events.Process(new Vector2(10, 10), true, true, Vector2.Zero);
        Assert.Equal(2, Calls.Count(c => c == "t:click"));
        Assert.Contains(_driver.Errors, e => e.Contains("thrown on purpose"));
    }

    [Fact]
    public void ButtonsAndTogglesInAGroup()
    {
        var btnImg = UIKit.Add<Image>("button", _canvas, 0, 0, 40, 40);
        var button = btnImg.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIKit.Add<Image>("tog" + i, _canvas, 100 + i * 50, 0, 40, 40).GameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        // The copy k is needed because a for loop has a single i shared by its lambdas; without it
        // every listener would report 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].onValueChanged.AddListener(v => changes.Add($"{k}={v}")); }
        Ready();

        _events.Process(new Vector2(10, 10), true, true, Vector2.Zero);
        Assert.Equal(1, clicks);
        button.interactable = false;
        _events.Process(new Vector2(10, 10), true, true, Vector2.Zero);
        Assert.Equal(1, clicks);
        // No frame has been stepped since the button was disabled, so the tint must reach the
        // canvas renderer without waiting for one.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, btnImg.canvasRenderer.GetColor());

        toggles[0].isOn = true;
        // The toggles start at x = 100, 150 and 200 and are 40 wide, so 160 hits toggle 1. The
        // group turns toggle 0 off before toggle 1 reports itself on, as the expected list shows.
        _events.Process(new Vector2(160, 10), true, true, Vector2.Zero);
        Assert.Equal(["0=True", "0=False", "1=True"], changes);
        toggles[1].isOn = false; // no switch-off in the group
        Assert.True(toggles[1].isOn);
    }

    [Fact]
    public void CanvasGroupsStopRaycastsAndInteraction()
    {
        var img = UIKit.Add<Image>("b", _canvas, 0, 0, 40, 40);
        var button = img.GameObject.AddComponent<Button>();
        // Placed on the canvas, above the button, so both settings must take effect down the
        // hierarchy; they are read back without another frame step.
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        Ready();
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        group.BlocksRaycasts = false;
        var hits = new List<RaycastResult>();
        _events.RaycastAll(new Vector2(10, 10), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void ASelectableThatFailsToShowAGroupChangeSparesTheOthers()
    {
        var failing = UIKit.Add<Image>("a", _canvas, 0, 0, 40, 40).GameObject.AddComponent<FailingButton>();
        var button = UIKit.Add<Image>("b", _canvas, 50, 0, 40, 40).GameObject.AddComponent<Button>();
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        Ready();
        // Set only after the first frame, so the button's ordinary start-up transitions succeed
        // and the group change is what throws.
        failing.Fail = true;
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        // The failing button still counts as not interactable: the exception stops the display of
        // the state, not the state itself, and ends up in the driver's error list.
        Assert.False(failing.IsInteractable());
        Assert.Contains(_driver.Errors, e => e.Contains("cannot show"));
    }

    private sealed class FailingButton : Button
    {
        public bool Fail;

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            if (Fail) throw new InvalidOperationException("cannot show " + state);
            base.DoStateTransition(state, instant);
        }
    }

    /// <summary>
    /// Implements the whole chain of pointer and drag handlers, so an event sent by mistake or out
    /// of order shows up in the list comparison.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        private void Log(string what) => Calls.Add($"{Name}:{what}");
        public void OnPointerEnter(PointerEventData e) => Log("enter");
        public void OnPointerExit(PointerEventData e) => Log("exit");
        public void OnPointerDown(PointerEventData e) => Log("down");
        public void OnPointerUp(PointerEventData e) => Log("up");
        public void OnPointerClick(PointerEventData e) => Log("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Log("potential");
        public void OnBeginDrag(PointerEventData e) => Log("begin");
        public void OnDrag(PointerEventData e) => Log("drag");
        public void OnEndDrag(PointerEventData e) => Log("end");
        public void OnDrop(PointerEventData e) => Log("drop");
    }

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("thrown on purpose");
    }
}

/// <summary>
/// Checks values computed from pointer positions, not the handler sequence, using the same
/// hand-driven event system setup.
/// </summary>
public class SliderAndScrollTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly Canvas _canvas;
    private readonly EventSystem _events;

    public SliderAndScrollTests()
    {
        (_driver, _) = UIKit.Start();
        _canvas = UIKit.Canvas();
        _canvas.GameObject.AddComponent<GraphicRaycaster>();
        _events = new GameObject("events").AddComponent<EventSystem>();
        _events.Enabled = false;
    }

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void ASliderFollowsThePressAndTheDragAndMovesItsFill()
    {
        var img = UIKit.Add<Image>("slider", _canvas, 100, 100, 200, 20);
        var slider = img.GameObject.AddComponent<Slider>();
        // The slider spans x = 100..300, so 160 gives (160 - 100) / 200 = 0.3, or 3 of 10, and 260
        // gives 8. At 400 the ratio is 1.5, which is held at the maximum of 10 even though the
        // pointer has left the slider. The release at the same place adds no further notice.
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var fill = UIKit.Rect("fill", img, 0, 0, 0, 0);
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        _driver.Step();
        _events.Process(new Vector2(160, 110), true, false, Vector2.Zero);   // 0.3 along
        _events.Process(new Vector2(260, 110), false, false, Vector2.Zero);  // 0.8
        _events.Process(new Vector2(400, 110), false, false, Vector2.Zero);  // past the end
        _events.Process(new Vector2(400, 110), false, true, Vector2.Zero);
        Assert.Equal([3f, 8f, 10f], seen);
        Assert.Equal(1f, fill.AnchorMax.X);
    }

    [Fact]
    public void AScrollViewDragsAndScrollsItsContentAndStaysInside()
    {
        var view = UIKit.Add<Image>("view", _canvas, 0, 0, 100, 100);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // With inertia off, the content stays where the drag leaves it and the positions below are
        // exact.
        scroll.inertia = false;
        // Content of 300 in a viewport of 100 leaves 200 to travel: y = -200 shows the top
        // (normalized 1) and y = 0 the bottom (normalized 0).
        var content = UIKit.Rect("content", view, 0, -200, 100, 300);
        scroll.content = content;
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        _driver.Step();
        Assert.Equal(1f, scroll.normalizedPosition.Y);     // the content's top at the viewport's top
        scroll.normalizedPosition = Vector2.Zero;
        Assert.Equal(0f, content.AnchoredPosition.Y);      // its bottom at the viewport's bottom
        _driver.Step();
        _events.Process(new Vector2(50, 50), true, false, Vector2.Zero);
        _events.Process(new Vector2(50, 90), false, false, Vector2.Zero);    // drag up: past the bottom, held inside
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // The drag is measured from 90, where it passed the threshold, and not from the press at
        // 50: 10 - 90 = -80.
        _events.Process(new Vector2(50, 10), false, false, Vector2.Zero);    // 80 down from where the drag began
        _events.Process(new Vector2(50, 10), false, true, Vector2.Zero);
        Assert.Equal(-80f, content.AnchoredPosition.Y);
        _events.Process(new Vector2(50, 50), false, false, new Vector2(0, 30)); // the wheel up shows what is above
        Assert.Equal(-110f, content.AnchoredPosition.Y);
        // The content is at -110 of its 200 units of travel, and 110 / 200 = 0.55.
        Assert.Equal(0.55f, scroll.normalizedPosition.Y, 4);
        _driver.Step();
        Assert.NotEmpty(positions);
    }
}
