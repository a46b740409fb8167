/*
 * Scrolls two lists that share one Lua item source and times each step beside plain loops. Setup
 * first makes the frame driver, the device and the Lua state, then List builds each view, content,
 * pool share and layout group. A list benchmark calls Scroll, which advances the shared offset,
 * moves the content and raises the scroll event by hand, and then returns the number of active
 * items. Cleanup shuts the world down before it disposes the driver.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Game;
using TestKit;

namespace Bench;

/// <summary>
/// A vertical virtualised list of 100,000 items of 25 units in a 500-unit view (20 live), scrolled
/// one row per call: the visibility pass and the binding of the new row. Beside it, a plain loop
/// testing the same 100,000 extents against the view. The Lua-sized list (getSizeFunc per index)
/// is set beside 100,000 direct calls of the same Lua function.
/// </summary>
[PrintRatio]
public class ScrollListBenchmarks
{
    public const int Items = 100_000;
    private FrameDriver _driver = null!;
    private LuaManager _manager = null!;
    /// <summary>
    /// List overwrites this field and _content on each call, so after Setup they belong to the list
    /// built last. Scroll therefore reaches its objects through the group passed to it.
    /// </summary>
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    private ScrollVerticalLayoutGroup _fixed = null!, _sized = null!;
    private LuaFunction _direct = null!;
    /// <summary>
    /// Scroll offset in units, shared by the benchmarks that move it. It stays a multiple of 25
    /// below 2,000,000, so the float holds it exactly.
    /// </summary>
    private float _y;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _driver = new FrameDriver();
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice(800, 800));
        _manager = new GameObject("Lua").AddComponent<LuaManager>();
        var lua = _manager.lua!;
        // Create takes an item from the end of the pool and returns nil once the pool is empty.
        // Size gives 0, 1 or 2 by index, so index 4 gives 1. CreateLuaMonoByTypeName returns the
        // one Source table for whatever name it is given.
        lua.DoString("""
            Source = { pool = {} }
            function Source:Create(parent) local it = table.remove(self.pool) return it end
            function Source:Bind(item, index) self.last = index end
            function Source:Size(index, axis) return index % 3 end
            function CreateLuaMonoByTypeName(name) return Source end
            function DirectLoop(n) local s = 0 for i = 0, n - 1 do s = s + Source:Size(i, 1) end return s end
            """);
        // Keeps the function itself, so the benchmark does not compile a chunk or look up a global
        // on each run.
        _direct = (LuaFunction)lua.DoString("return DirectLoop")[0]!;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 800);
        canvas.AddComponent<Canvas>();
        _fixed = List(canvas.Transform, lua, "fixed", sized: false);
        _sized = List(canvas.Transform, lua, "sized", sized: true);
    }

    private ScrollVerticalLayoutGroup List(Transform parent, LuaState lua, string name, bool sized)
    {
        var view = new GameObject(name);
        var viewRect = view.AddComponent<RectTransform>();
        view.Transform.SetParent(parent, false);
        viewRect.SizeDelta = new Vector2(100, 500);
        var content = new GameObject("content");
        // The content stays inactive until its group has a scroll rect, an item source and sizes,
        // so activation finds the wiring complete.
        content.SetActive(false);
        _content = content.AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, false);
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = new Vector2(100, Items * 27);
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.viewport = viewRect;
        _scroll.content = _content;
        var srcObj = new GameObject("source");
        srcObj.SetActive(false);
        var mono = srcObj.AddComponent<LuaMonoBehaviour>();
        mono.Configure("Source", 0);
        srcObj.SetActive(true);
        // Both calls of List add their thirty items to the same Source.pool. The global pending
        // carries each component into the Lua chunk and is overwritten in the next round.
        for (int i = 0; i < 30; i++)
        {
            var item = new GameObject("item");
            item.AddComponent<RectTransform>();
            item.Transform.SetParent(content.Transform, false);
            lua["pending"] = item.AddComponent<LuaMonoBehaviour>();
            lua.DoString("table.insert(Source.pool, pending)");
        }
        var g = content.AddComponent<ScrollVerticalLayoutGroup>();
        // The field is not public, so it is set by reflection. If it is renamed, GetField returns
        // null and Setup fails here.
        typeof(ScrollLayoutGroup).GetField("m_ScrollRect", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(g, _scroll);
        g.childForceExpandHeight = false;
        var s = content.AddComponent<ScrollLayoutGroupItemSource>();
        s.behaviour = mono;
        (s.createItemFunc, s.setDataFunc) = ("Create", "Bind");
        if (sized) s.getSizeFunc = "Size";
        s.min = s.preferred = new Vector2(25, 25);
        g.itemSource = s;
        content.SetActive(true);
        g.SetItemCount(Items, false);
        return g;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _driver.World.Shutdown();
        _driver.Dispose();
    }

    private void Scroll(ScrollVerticalLayoutGroup g)
    {
        // Wraps after 80,000 steps. In the 25-unit list the lowest view edge is then 2,000,475,
        // well inside its 2,500,000 units.
        _y = (_y + 25) % (Items * 20);
        var c = g.rectTransform;
        c.AnchoredPosition = new Vector2(0, _y);
        g.scrollRect!.onValueChanged.Invoke(Vector2.Zero);
    }

    [Benchmark(Baseline = true)]
    public int PlainExtentLoop()
    {
        _y = (_y + 25) % (Items * 20);
        float top = _y, bottom = _y + 500;
        int live = 0;
        for (int i = 0; i < Items; i++)
        {
            float s = i * 25f, e = s + 25f;
            // Touching edges count as visible. With the top at 25 and the bottom at 525, row 0
            // ends at 25 and row 21 starts at 525, so rows 0 to 21 give 22.
            if (!(bottom < s || e < top)) live++;
        }
        return live;
    }

    [Benchmark]
    public int FixedListScrollOneRow()
    {
        Scroll(_fixed);
        return _fixed.ActiveItems.Count;
    }

    /// <summary>
    /// Crosses from C# into Lua once; the 100,000 Size calls run inside DirectLoop, and their sum
    /// is 99,999.
    /// </summary>
    [Benchmark]
    public double DirectLuaSizeCalls() => _direct.Invoke<int, double>(Items);

    [Benchmark]
    public int LuaSizedListScrollOneRow()
    {
        Scroll(_sized);
        return _sized.ActiveItems.Count;
    }
}
