/*
 * Checks the two pagers, which settle scrolled content on whole pages: the current one by anchored
 * position and the old one by normalised position. The constructor builds a view and its content,
 * configures the pager while it is inactive, then wakes it, adds a listener and computes the
 * pages. Tests mostly put the content somewhere and end a drag through Rest, then read the chosen
 * page, its target position and the page changes heard. The content glides to the target only when
 * the world steps, so tests that do not step check the decision and not the movement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>The pager on a 250-wide view over content 1000 wide (pivot and anchors 0), pages of 250.</summary>
public sealed class ScrollRectPageTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly RectTransform _content;
    private readonly ScrollRectPage _pager;
    /// <summary>
    /// Pages reported by the change event, in order; an empty list proves that no event was raised.
    /// </summary>
    private readonly List<int> _changes = new();

    public ScrollRectPageTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        canvas.AddComponent<Canvas>();
        var view = new GameObject("view");
        var viewRect = view.AddComponent<RectTransform>();
        view.Transform.SetParent(canvas.Transform, false);
        viewRect.SizeDelta = new Vector2(250, 100);
        var content = new GameObject("content");
        _content = content.AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, false);
        // With everything anchored at zero, page n rests at x = -250 * n, which makes the four
        // pages 0, -250, -500 and -750.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = Vector2.Zero;
        _content.SizeDelta = new Vector2(1000, 100);
        view.SetActive(false);
        _pager = view.AddComponent<ScrollRectPage>();
        _pager.viewRect = viewRect;
        _pager.contentRect = _content;
        _pager.pageSize = 250;
        _pager.adjustSpeed = 10;
        _pager.pagingSensitivity = 1;
        view.SetActive(true);
        _pager.OnPageChanged.AddListener(_changes.Add);
        // Needed after a change of page size too: the page positions are derived here, and tests
        // that change pageSize call it again.
        _pager.updatePagesPos(false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands for a finished drag: no begin or drag event is sent, so the choice of page rests on
    /// where the content lies.
    /// </summary>
    private void Rest(float x)
    {
        _content.AnchoredPosition = new Vector2(x, 0);
        _pager.OnEndDrag(new PointerEventData(null));
    }

    [Fact]
    public void FourPagesCentredFromZeroAndAFlickSettlesOnTheNearest()
    {
        Assert.Equal(4, _pager.TotalePageCount);
        Assert.Equal(0f, _pager.BeginPos);
        // -260 is 10 from page 1 and 240 from page 2.
        Rest(-260);
        Assert.Equal(1, _pager.CurrentPage);
        Assert.Equal(-250f, _pager.TargetPos);
        Assert.Equal([1], _changes);
        // The glide heads for the page each frame.
        _world.Step(60);
        Assert.Equal(-250f, _content.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// -375 is exactly 125 from both page 1 at -250 and page 2 at -500.
    /// </summary>
    [Fact]
    public void ATieGoesToTheLowerPage()
    {
        Rest(-375);
        Assert.Equal(1, _pager.CurrentPage);
    }

    /// <summary>
    /// Page 99 is limited to the last one, 3. Jumping by call raises no event, and neither does
    /// coming to rest near the page that is already current. Only the rest at -500 changes the
    /// page, to 2.
    /// </summary>
    [Fact]
    public void ScrollingToAFarPageClampsAndRaisesNoEvent()
    {
        _pager.ScrollToPage(99);
        Assert.Equal((3, -750f), (_pager.CurrentPage, _pager.TargetPos));
        Assert.Empty(_changes);
        Rest(-740);
        Assert.Empty(_changes);
        Rest(-500);
        Assert.Equal([2], _changes);
    }

    /// <summary>
    /// Inside the range the position passes unchanged. At -850 the drag is 100 past the last page,
    /// and 250 * (1 - 1 / 1.22) lets about 45 of them through, giving roughly -795. The resistance
    /// grows with the distance, so the overshoot stays below one view width of 250.
    /// </summary>
    [Fact]
    public void ADragBeyondTheLastPageIsElastic()
    {
        Assert.Equal(-100f, _pager.DragPosition(-100));
        float beyond = _pager.DragPosition(-850);
        Assert.InRange(beyond, -850f, -750f);
        Assert.Equal(-750 - 250 * (1 - 1 / (1 + 100 * 0.55f / 250)), beyond, 3);
    }

    [Fact]
    public void OnePageIsAOneUnitRangeAndPageSizeZeroGivesNoPages()
    {
        _pager.pageSize = 1000;
        _pager.updatePagesPos(false);
        Assert.Equal(1, _pager.TotalePageCount);
        // Everything beyond one unit from page 0 resists.
        Assert.NotEqual(-10f, _pager.DragPosition(-10));

        // A page size of zero must not be divided by: it yields no pages, and both scrolling to a
        // page and ending a drag then leave the current page at 0.
        _pager.pageSize = 0;
        _pager.updatePagesPos(false);
        Assert.Equal(0, _pager.TotalePageCount);
        _pager.ScrollToPage(2);
        Rest(-300);
        Assert.Equal(0, _pager.CurrentPage);
    }

    /// <summary>
    /// Six pages of 250 make the content 1500 wide. With autoPageCount on, the count follows from
    /// the content, so writing 2 has no effect.
    /// </summary>
    [Fact]
    public void WritingThePageCountResizesTheContentUnlessItCountsItself()
    {
        _pager.TotalePageCount = 6;
        Assert.Equal(1500f, _content.Rect.Width);
        Assert.Equal(6, _pager.TotalePageCount);
        _pager.autoPageCount = true;
        _pager.TotalePageCount = 2;
        Assert.Equal(6, _pager.TotalePageCount);
    }

    [Fact]
    public void IndicatorTogglesAreClonedPerPageAndFollowThePage()
    {
        var holder = new GameObject("dots");
        holder.AddComponent<RectTransform>();
        holder.Transform.SetParent(_pager.Transform, false);
        var template = new GameObject("dot");
        template.AddComponent<RectTransform>();
        template.Transform.SetParent(holder.Transform, false);
        _pager.pageToggle = template.AddComponent<Toggle>();
        _pager.updatePagesPos(false);
        Assert.Equal(4, _pager.PageToggles.Count);
        _pager.ScrollToPage(2);
        Assert.True(_pager.PageToggles[2].isOn);
        // The link works both ways: a page change switches its toggle on, and switching a toggle
        // on scrolls to its page, here page 1 at -250.
        _pager.PageToggles[1].isOn = true;
        Assert.Equal(-250f, _pager.TargetPos);
        // Surplus toggles are deactivated and stay in the list, so index 3 can still be read.
        _pager.TotalePageCount = 2;
        Assert.False(_pager.PageToggles[3].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Content of 1000 in a view of 250 gives four pages with three gaps, so neighbouring pages are
    /// 1/3 apart on the 0 to 1 scale. From 0.3 the nearest is 1/3.
    /// </summary>
    [Fact]
    public void TheOldPagerSettlesOnNormalisedPagesAndLogsItsGeometry()
    {
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        var view = new GameObject("oldView");
        var viewRect = view.AddComponent<RectTransform>();
        view.Transform.SetParent(_pager.Transform.Parent, false);
        viewRect.SizeDelta = new Vector2(250, 100);
        var content = new GameObject("oldContent");
        var c = content.AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, false);
        c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0, 0.5f);
        c.SizeDelta = new Vector2(1000, 100);
        c.AnchoredPosition = Vector2.Zero;
        view.SetActive(false);
        var old = view.AddComponent<ScrollRectPageOld>();
        old.viewport = viewRect;
        old.content = c;
        old.vertical = false;
        old.pageSize = 250;
        old.adjustSpeed = 10;
        view.SetActive(true);
        // Called directly to compute the pages and write the log line, so the listener has to be
        // attached by then.
        old.Geometry();
        Log.RemoveListener(hear);
        Assert.Equal(4, old.PageCount);
        Assert.Contains("pagerPer===0.33333334,beginP===0,endP===1,contentSize==1000,viewSize=250", logs);
        old.normalizedPosition = new Vector2(0.3f, 0);
        old.Settle();
        Assert.Equal(1 / 3f, old.TargetPos, 4);
        _world.Step(90);
        Assert.Equal(1 / 3f, old.normalizedPosition.X, 2);
    }
    /// <summary>
    /// Page calls, the count and the event must be reachable from Lua. Going to 2, forward and back
    /// gives 2, 3, 2.
    /// </summary>
    [Fact]
    public void ScriptsReachThePageOperations()
    {
        using var lua = new Engine.Scripting.LuaState();
        // Both assemblies are bound before the script runs, so that it can use the engine's types
        // as well as the pager and its event type.
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        lua.BindAssembly(typeof(ScrollRectPage).Assembly);
        lua["pager"] = _pager;
        var r = lua.DoString("""
            heard = {}
            pager.OnPageChanged:AddListener(function(page) heard[#heard + 1] = page end)
            pager:ScrollToPage(2)
            local a = pager.CurrentPage
            pager:ScrollToNextPage()
            local b = pager.CurrentPage
            pager:ScrollToPrevPage()
            local c = pager.CurrentPage
            pager.TotalePageCount = 6
            local made = Game.ScrollRectPage.PageChangedEvent.New()
            return a, b, c, pager.TotalePageCount, made ~= nil
            """);
        Assert.Equal(new object?[] { 2.0, 3.0, 2.0, 6.0, true }, r.Select(x => x is int n ? (double)n : x));
        Assert.Equal(1500f, _content.Rect.Width);
        // A drag ended from C# must reach the Lua listener too. Just the last entry is read, so
        // the check does not depend on what was heard before.
        Rest(-260);
        Assert.Equal(1.0, Convert.ToDouble(lua.DoString("return heard[#heard]")[0]));
    }
}
