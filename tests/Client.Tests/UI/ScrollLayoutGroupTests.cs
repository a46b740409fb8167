/*
 * Checks which items the virtualised layout groups show, reuse and bind as their content scrolls,
 * and how a nested scroll view and a size scaler act on the same scene. The constructor builds a
 * view, an inactive content and 30 ready items, and Group then adds the layout group under test,
 * connects it to the Lua source and activates the content. ScrollTo moves the content and raises
 * the scroll event, after which Live gives the indices on show and Binds the bindings made since
 * it was last called. Counters and switches live as Lua globals, so tests steer the source by
 * running short chunks.
 */
using System.Numerics;
using Client.Tests.Host.Lua;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>Virtualised grids and lists on a 100 × 100 scroll view whose items come from a Lua item source.</summary>
public sealed class ScrollLayoutGroupTests : IDisposable
{
    /// <summary>
    /// Create hands out the prepared globals item1, item2 and so on, and gives nil past the last
    /// one or while NoItems is set. Bind records entries such as "i3=7", meaning that object i3 was
    /// given index 7. One Source table is shared, so a test can replace its functions while the
    /// group is running.
    /// </summary>
    private readonly LuaHost _host = new("""
        made, binds, sizeCalls = 0, {}, 0
        Source = {}
        function Source:Create(parent)
          if NoItems then return nil end
          made = made + 1
          return _G['item' .. made]
        end
        function Source:Bind(item, index) binds[#binds + 1] = item.Name .. '=' .. index end
        function Source:Size(index, axis) sizeCalls = sizeCalls + 1 return index end
        function Source:Release() released = true end
        function CreateLuaMonoByTypeName(name, component) if name == 'Source' then return Source end return {} end
        """);
    private readonly RectTransform _view, _content;
    private readonly ScrollRect _scroll;
    private readonly LuaMonoBehaviour _lua;

    /// <summary>
    /// Order matters here: the content and the source object stay inactive while they are set up,
    /// and the items are parented to the content before Group wakes it.
    /// </summary>
    public ScrollLayoutGroupTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(400, 400));
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        canvas.AddComponent<Canvas>();
        var view = new GameObject("view");
        _view = view.AddComponent<RectTransform>();
        view.Transform.SetParent(canvas.Transform, false);
        _view.SizeDelta = new Vector2(100, 100);
        var content = new GameObject("content");
        content.SetActive(false);
        _content = content.AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, false);
        // With pivot and anchors at the top left, an anchored y of 50 moves the content up by 50
        // and brings layout positions 50 to 150 into the view.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = new Vector2(300, 1000);
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.viewport = _view;
        _scroll.content = _content;
        var src = new GameObject("source");
        src.SetActive(false);
        _lua = src.AddComponent<LuaMonoBehaviour>();
        // Configured while inactive, so the behaviour already knows its Lua type when it wakes.
        _lua.Configure("Source", 0);
        src.SetActive(true);
        for (int i = 1; i <= 30; i++)
        {
            // Object names start at 1 while list indices start at 0, so in a fresh list index 2 is
            // shown by "i3".
            var item = new GameObject($"i{i}");
            item.AddComponent<RectTransform>();
            item.Transform.SetParent(content.Transform, false);
            var mono = item.AddComponent<LuaMonoBehaviour>();
            _host.Manager.lua![$"item{i}"] = mono;
        }
    }

    public void Dispose() => _host.Dispose();

    private LuaState Lua => _host.Manager.lua!;

    /// <summary>
    /// Adds a group to the inactive content and brings it to a settled state: setup runs first,
    /// then activation, the item count, a forced layout and one world step. Setup runs after the
    /// source is assigned, so callbacks may use g.itemSource. Without a source the group is started
    /// bare, for the tests of that case. Items are 25 by 25 unless a test changes that.
    /// </summary>
    private T Group<T>(int count, Action<T>? setup = null, bool source = true) where T : ScrollLayoutGroup
    {
        var g = _content.GameObject.AddComponent<T>();
        // The scroll rect is a private field, so reflection sets it before the group wakes.
        // Renaming the field makes GetField return null and breaks the tests that use this helper.
        typeof(ScrollLayoutGroup).GetField("m_ScrollRect", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(g, _scroll);
        if (source)
        {
            var s = _content.GameObject.AddComponent<ScrollLayoutGroupItemSource>();
            s.behaviour = _lua;
            (s.createItemFunc, s.setDataFunc, s.releaseItemFunc) = ("Create", "Bind", "Release");
            s.min = s.preferred = new Vector2(25, 25);
            g.itemSource = s;
        }
        setup?.Invoke(g);
        _content.GameObject.SetActive(true);
        g.SetItemCount(count, false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
        // The step lets the group's start run, which binds the live items a second time. Tests
        // that count bindings therefore clear them first.
        _host.World.Step();
        return g;
    }

    /// <summary>
    /// Sorted, because the dictionary's order depends on which items were parked and taken again.
    /// </summary>
    private static int[] Live(ScrollLayoutGroup g) => g.ActiveItems.Keys.Order().ToArray();

    /// <summary>
    /// Reads the list and empties it, so a call made just to discard its result marks the point
    /// from which the next one counts.
    /// </summary>
    private string[] Binds()
    {
        int n = Convert.ToInt32(Lua.DoString("return #binds")[0]);
        var r = Enumerable.Range(1, n).Select(i => (string)Lua.DoString($"return binds[{i}]")[0]!).ToArray();
        Lua.DoString("binds = {}");
        return r;
    }

    /// <summary>
    /// Setting the position alone is not relied on to notify the group, so the event is raised by
    /// hand.
    /// </summary>
    private void ScrollTo(float y)
    {
        _content.AnchoredPosition = new Vector2(0, y);
        _scroll.onValueChanged.Invoke(Vector2.Zero);
    }

    /// <summary>
    /// Cells are 100 by 100 in a content of 300 by 1000. Seven items filled by rows need three rows
    /// of three, so from the lower right index 0 sits at (200, 200) and index 6 two rows higher at
    /// (200, 0). Filled by columns, ten cells fit one above another, so index 4 is still in the
    /// first column at y 400.
    /// </summary>
    [Theory]
    // corner, axis, index -> cell position in layout space (x right, y down)
    [InlineData(ScrollGridLayoutGroup.Corner.LowerRight, ScrollGridLayoutGroup.Axis.Horizontal, 0, 200, 200)]
    [InlineData(ScrollGridLayoutGroup.Corner.LowerRight, ScrollGridLayoutGroup.Axis.Horizontal, 6, 200, 0)]
    [InlineData(ScrollGridLayoutGroup.Corner.UpperLeft, ScrollGridLayoutGroup.Axis.Horizontal, 4, 100, 100)]
    [InlineData(ScrollGridLayoutGroup.Corner.UpperLeft, ScrollGridLayoutGroup.Axis.Vertical, 4, 0, 400)]
    [InlineData(ScrollGridLayoutGroup.Corner.UpperRight, ScrollGridLayoutGroup.Axis.Horizontal, 0, 200, 0)]
    public void GridCellsFollowTheStartCornerAndAxis(ScrollGridLayoutGroup.Corner corner, ScrollGridLayoutGroup.Axis axis, int index, float x, float y)
    {
        var g = Group<ScrollGridLayoutGroup>(7, g => { g.startCorner = corner; g.startAxis = axis; });
        var c = g.CellRect(index);
        Assert.Equal((x, y), (c.X, c.Y));
    }

    [Theory]
    [InlineData(0, 0, 10 - 5)]     // empty grid: padding minus one spacing
    [InlineData(0, 1, 20 - 5)]
    [InlineData(1, 0, 100 + 10)]
    [InlineData(1, 1, 100 + 20)]
    [InlineData(7, 0, 3 * 105 + 10 - 5)]   // ceil(sqrt(7)) columns
    [InlineData(7, 1, 4 * 105 + 20 - 5)]   // two per row in 300 - 10 wide: four rows
    public void GridSizes(int count, int axis, float expected)
    {
        // The group itself stays empty, since CacuSize takes the count as an argument. Axis 0 is
        // the width and 1 the height. Inside the padding 290 units remain: two columns take 205
        // and a third would need 310, so seven items make four rows.
        var g = Group<ScrollGridLayoutGroup>(0, g => { g.padding = new RectOffset(5, 5, 10, 10); g.spacing = new Vector2(5, 5); });
        Assert.Equal(expected, g.CacuSize(count, axis), 3);
    }

    [Fact]
    public void AGridShowsOnlyTheRowsInView()
    {
        var g = Group<ScrollGridLayoutGroup>(20);   // three per row, rows of 100: rows 0 and 1 meet the view (row 1 touches it)
        Assert.Equal([0, 1, 2, 3, 4, 5], Live(g));
        // The view now spans 150 to 250, which meets row 1 (100 to 200) and row 2 (200 to 300).
        // Row 0 ends at 100 and is dropped.
        ScrollTo(150);
        Assert.Equal([3, 4, 5, 6, 7, 8], Live(g));
    }

    [Fact]
    public void AListKeepsItemsThatTouchTheViewportAndRebindsOnlyNewOnes()
    {
        var g = Group<ScrollVerticalLayoutGroup>(40, g => g.childForceExpandHeight = false);
        Assert.Equal([0, 1, 2, 3, 4], Live(g));   // item 4 spans 100..125 and touches the bottom edge
        Assert.Equal(5, Binds().Distinct().Count());   // bound as taken, and all again at start
        var item2 = g.ActiveItems[2];
        // Its top edge 50 below the content's top, its pivot at its centre.
        Assert.Equal((-62.5f, 25f), (item2.AnchoredPosition.Y, item2.Rect.Height));
        // The view spans 50 to 150. Item 0 is parked and serves index 5, and one new object is
        // needed for index 6, so six have been made.
        ScrollTo(50);
        Assert.Equal([1, 2, 3, 4, 5, 6], Live(g));   // 1 and 6 touch the view's edges
        Assert.Equal(6, Convert.ToInt32(Lua.DoString("return made")[0]));
        Binds();
        // One unit further, item 1 ends at 50, just above the view, and is parked. Item 7 starts
        // at 175 and is not yet needed, so nothing is bound.
        ScrollTo(51);
        Assert.Equal([2, 3, 4, 5, 6], Live(g));
        Assert.Empty(Binds());
        // The view spans 76 to 176, so item 2, ending at 75, leaves and item 7 enters. Two objects
        // are parked by now, and the later one is taken.
        ScrollTo(76);
        Assert.Equal([3, 4, 5, 6, 7], Live(g));
        // The item of index 2 was parked and went to 7; only that one was bound.
        Assert.Equal(["i3=7"], Binds());
        Assert.Equal(6, Convert.ToInt32(Lua.DoString("return made")[0]));
    }

    [Fact]
    public void ParkedItemsAreReusedMostRecentFirst()
    {
        var g = Group<ScrollVerticalLayoutGroup>(40, g => g.childForceExpandHeight = false);
        Binds();
        // A count of zero parks the live items without destroying or binding them.
        g.SetItemCount(0, false);
        Assert.Empty(g.ActiveItems);
        Assert.Equal(5, g.ParkedCount);
        Assert.Empty(Binds());
        g.SetItemCount(2, false);
        // The parked items work as a stack: i5 went in last, so it serves index 0 and i4 index 1,
        // and nothing new is made.
        Assert.Equal("i5", g.ActiveItems[0].GameObject.Name);
        Assert.Equal("i4", g.ActiveItems[1].GameObject.Name);
        Assert.Equal(5, Convert.ToInt32(Lua.DoString("return made")[0]));
        Assert.Equal(["i5=0", "i4=1"], Binds());
        // Passing true binds the live items again although the count is unchanged, while false
        // leaves items that stay live alone.
        g.SetItemCount(2, true);
        Assert.Equal(2, Binds().Length);
    }

    [Fact]
    public void LuaSizesAddToTheFixedOnesAlongTheListOnly()
    {
        var g = Group<ScrollVerticalLayoutGroup>(4, g => { g.childForceExpandHeight = false; g.spacing = 2; g.itemSource!.getSizeFunc = "Size"; });
        // 25 + i each, 2 between, no padding: 25 + 26 + 27 + 28 + 3 * 2
        Assert.Equal(112f, g.CacuSize(4, 1));
        Assert.Equal(25f, g.CacuSize(4, 0));
        // When the group does not control the height, the source's own sizeDetla counts, and Lua
        // is not asked at all. That gives 40 for the items and 6 for the gaps.
        g.childControlHeight = false;
        g.itemSource!.sizeDetla = new Vector2(10, 10);
        Lua.DoString("sizeCalls = 0");
        Assert.Equal(4 * 10 + 3 * 2f, g.CacuSize(4, 1));
        Assert.Equal(0, Convert.ToInt32(Lua.DoString("return sizeCalls")[0]));
    }

    [Fact]
    public void AListWithLuaSizesShowsTheItemsItsSizesPutInView()
    {
        var g = Group<ScrollVerticalLayoutGroup>(40, g => { g.childForceExpandHeight = false; g.itemSource!.getSizeFunc = "Size"; });
        // Item i is 25 + i high: 0, 25, 51, 78, 106, 135, 165, 196, 228 ...
        Assert.Equal([0, 1, 2, 3], Live(g));
        // The view spans 100 to 200: item 3 covers 78 to 106 and item 7 starts at 196, so both are
        // partly in view, while item 8 starts at 228.
        ScrollTo(100);
        Assert.Equal([3, 4, 5, 6, 7], Live(g));
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        // Replaced while the list is live. With no extra size the items fall back to 25 each, and
        // item 4 touches the bottom edge again at 100.
        Lua.DoString("function Source:Size() error('broken') end");
        ScrollTo(0);   // a failing size script is logged and counts as no extra size
        Assert.Equal([0, 1, 2, 3, 4], Live(g));
        int logged = logs.Count(l => l.Contains("broken"));
        Assert.InRange(logged, 1, 2);   // once for the in-Lua walk, once for the index-by-index one
        // Further scrolling makes the group measure again, so a message per failure would raise
        // the count compared below.
        ScrollTo(30);
        ScrollTo(0);
        Assert.Equal(logged, logs.Count(l => l.Contains("broken")));   // not once per index and pass
        Log.RemoveListener(hear);
    }

    [Fact]
    public void WithoutAnItemSourceOrAnItemTheIndexStaysEmptyAndIsTriedAgain()
    {
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        // Must be set before Group runs, since the group asks for items as soon as it is given a
        // count.
        Lua.DoString("NoItems = true");
        var g = Group<ScrollVerticalLayoutGroup>(10, g => g.childForceExpandHeight = false);
        Assert.Empty(g.ActiveItems);
        ScrollTo(10);
        Lua.DoString("NoItems = false");
        // An index that got no item is not remembered as failed: the next scroll asks again, and
        // with the switch off the view fills. Still, the two earlier failed passes left a single
        // log entry.
        ScrollTo(0);
        Assert.Equal([0, 1, 2, 3, 4], Live(g));
        Log.RemoveListener(hear);
        Assert.Single(logs, l => l.Contains("gave no item"));
    }

    [Fact]
    public void WithoutAnItemSourceTheGroupLogsOnceAndShowsNothing()
    {
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        var g = Group<ScrollVerticalLayoutGroup>(10, source: false);
        // A second pass shows that the message is not repeated on scrolling.
        ScrollTo(30);
        Log.RemoveListener(hear);
        Assert.Empty(g.ActiveItems);
        Assert.Single(logs, l => l.Contains("without an item source"));
    }

    [Fact]
    public void DestroyingTheGroupReleasesTheItems()
    {
        var g = Group<ScrollVerticalLayoutGroup>(3);
        UnityLikeDestroy(g);
        Assert.Equal(true, Lua.DoString("return released")[0]);
    }

    /// <summary>
    /// Destruction takes effect during a world step, so the release call can be checked only after
    /// one has run.
    /// </summary>
    private void UnityLikeDestroy(Component c)
    {
        EngineObject.Destroy(c);
        _host.World.Step();
    }

    /// <summary>
    /// The angle is measured from straight up, so right is 90 and down 180. A zero vector gives 0
    /// and not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    public void DragAnglesFromUp(float x, float y, float degrees) =>
        Assert.Equal(degrees, NestedScrollRect.AngleFromUp(new Vector2(x, y)), 3);

    /// <summary>
    /// The angle is that of the drag from straight up. Within 45 degrees of the vertical, in either
    /// direction, the inner view scrolls and the outer one is switched off. 134 is 46 away from
    /// straight down, so the outer view takes it. Ending the drag switches both on again.
    /// </summary>
    [Theory]
    [InlineData(45f, true, false)]   // exactly 45 degrees counts as along the inner view's axis
    [InlineData(46f, false, true)]
    [InlineData(0f, true, false)]
    [InlineData(134f, false, true)]
    public void ADragHandsTheScrollToOneOfTwoViews(float degrees, bool innerOn, bool outerOn)
    {
        // The content starts inactive and must be active for the nested view to wake and find the
        // outer scroll rect among its parents.
        _content.GameObject.SetActive(true);
        var inner = new GameObject("inner");
        inner.AddComponent<RectTransform>();
        inner.Transform.SetParent(_content.Transform, false);
        var innerScroll = inner.AddComponent<ScrollRect>();
        var nested = inner.AddComponent<NestedScrollRect>();
        Assert.Same(_scroll, nested.scrollRect);
        float rad = degrees * MathF.PI / 180;
        // The 45 degree case uses equal components, because sine and cosine in floats could land
        // on the wrong side of the limit.
        var e = new PointerEventData(null) { delta = degrees == 45 ? new Vector2(10, 10) : new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 10 };
        nested.OnBeginDrag(e);
        nested.OnDrag(e);
        Assert.Equal((innerOn, outerOn), (innerScroll.Enabled, _scroll.Enabled));
        nested.OnEndDrag(e);
        Assert.True(innerScroll.Enabled && _scroll.Enabled);
    }

    [Fact]
    public void ANestedViewWithoutAnOuterOneForwardsNothingAndLogsOnce()
    {
        var logs = new List<string>();
        Log.Listener hear = (_, m, _) => logs.Add(m);
        Log.AddListener(hear);
        var lone = new GameObject("lone");
        lone.AddComponent<RectTransform>();
        var own = lone.AddComponent<ScrollRect>();
        var nested = lone.AddComponent<NestedScrollRect>();
        // A sideways drag would go to the outer view. With none present, the own view must stay
        // enabled, and the three callbacks together log one message.
        var e = new PointerEventData(null) { delta = new Vector2(10, 0) };
        nested.OnBeginDrag(e);
        nested.OnDrag(e);
        nested.OnEndDrag(e);
        Log.RemoveListener(hear);
        Assert.True(own.Enabled);
        Assert.Single(logs, l => l.Contains("no outer scroll view"));
    }

    /// <summary>
    /// The factor runs linearly from the bottom edge to the top: 1 + (y + 50) / 100 for a view 100
    /// high, so y = 0 gives 1.5 and a height of 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]     // at the view's centre: half way from 1 to 2
    [InlineData(50f, 2f)]      // at its top edge
    [InlineData(-50f, 1f)]     // at its bottom edge
    public void AnItemIsSizedByItsPlaceAcrossTheView(float y, float factor)
    {
        var go = new GameObject("scaled");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(_view.Transform, false);
        rt.SizeDelta = new Vector2(10, 10);
        rt.AnchoredPosition = new Vector2(0, y);
        go.SetActive(false);
        var s = go.AddComponent<SrcollRectSizeScale>();
        s.scrollRect = _scroll;
        s.orgnialSize = new Vector2(10, 20);
        // Scaling is on for the height alone, so the width stays at 10 whatever the place.
        s.scaleHeght = true;
        s.leftButtomPer = new Vector2(1, 1);
        s.rightTopPer = new Vector2(2, 2);
        go.SetActive(true);
        s.SetSize();
        Assert.Equal(new Vector2(10, 20 * factor), rt.SizeDelta);
    }
    [Fact]
    public void ScriptsReachEveryGroupMember()
    {
        var g = Group<ScrollVerticalLayoutGroup>(40, g => g.childForceExpandHeight = false);
        Lua["group"] = g;
        Lua["view"] = _scroll;
        // Drops the bindings made during setup, so the final check sees what the script caused.
        Binds();
        // Five items are live at first. SetItemCount(2, true) parks three and binds the other two
        // again, and the later layout calls and the source being cleared and put back add no
        // bindings. The numbers are turned into doubles because Lua results may arrive as int or
        // float.
        var r = Lua.DoString("""
            local source = group.itemSource
            group:SetItemCount(2, true)
            local count, size = group.itemCount, group:CacuSize(4, 1)
            group:SetLayoutDirty()
            group:CalculateLayoutInputVertical()
            group.itemSource = nil
            local cleared = IsNull(group.itemSource)
            group.itemSource = source
            return count, size, group.scrollRect == view, cleared, group.itemSource == source,
              ScrollGridLayoutGroup ~= nil, ScrollHorizontalLayoutGroup ~= nil, ScrollVerticalLayoutGroup ~= nil
            """).Select(x => x is float f ? (double)f : x is int n ? (double)n : x);
        Assert.Equal([2.0, (double)g.CacuSize(4, 1), true, true, true, true, true, true], r);
        Assert.Equal([0, 1], Live(g));
        Assert.Equal(["i1=0", "i2=1"], Binds().Order());
    }
    /// <summary>
    /// Each round destroys the five live items and asks for five new ones. If dead items stayed
    /// registered, the source's count would grow to 10, 15 and 20. The rounds use 20 of the 30
    /// prepared objects, so more rounds could run out.
    /// </summary>
    [Fact]
    public void ItemsAScriptDestroyedAreForgottenWhenNewOnesAreMade()
    {
        var g = Group<ScrollVerticalLayoutGroup>(40, g => g.childForceExpandHeight = false);
        var source = g.itemSource!;
        for (int round = 0; round < 3; round++)
        {
            // Looped over a copy, so a change to the dictionary cannot disturb the loop.
            foreach (var item in g.ActiveItems.Values.ToArray()) EngineObject.Destroy(item.GameObject);
            _host.World.Step();
            g.SetItemCount(0, false);
            g.SetItemCount(40, false);
            Assert.Equal(5, g.ActiveItems.Count);
            Assert.Equal(5, source.ItemCount);
        }
    }
}
