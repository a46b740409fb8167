/*
 * Fires UI events at components and checks which Lua function they reach and with which values.
 * The constructor starts a Lua state and defines four global routers that append a line of text to
 * the Lua table "seen". A test builds a button with Event, adds parameter components, fires it,
 * and reads the lines back with Seen. Seen also empties the table, so each call reports what
 * happened since the previous one.
 */
using Engine.Core;
using Engine.Scripting;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

/// <summary>UI events handed to a real Lua state whose routers record every call in "seen".</summary>
public class LuaUIEventTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly LuaState _lua;

    public LuaUIEventTests()
    {
        _lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        // A line is the router's tag, the receiver function's name and the values, joined by
        // commas, as in "r2,OnTap,1,2". Counting with select('#') keeps nil arguments in the line.
        // The note helper is local to this chunk, so Lua code run later can reach "seen" but not
        // the helper.
        _lua.DoString("""
            seen = {}
            local function note(...) local t = {} for i = 1, select('#', ...) do t[#t + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(t, ',') end
            _UI_EVENT_ROUTER = function(d) note('r0', d.ReceiverFunc) end
            _UI_EVENT_ROUTER_ONE_PARAM = function(d, a) note('r1', d.ReceiverFunc, a) end
            _UI_EVENT_ROUTER_TWO_PARAM = function(d, a, b) note('r2', d.ReceiverFunc, a, b) end
            _UI_EVENT_ROUTER_THREE_PARAM = function(d, a, b, c) note('r3', d.ReceiverFunc, a, b, c) end
            """);
    }

    public void Dispose() => _world.Dispose();

    private string[] Seen()
    {
        // Reads the length first and then the entries one by one from index 1, as Lua tables start
        // there. An empty table gives an empty array.
        int n = Convert.ToInt32(_lua.DoString("return #seen")[0]);
        var r = Enumerable.Range(1, n).Select(i => (string)_lua.DoString($"return seen[{i}]")[0]!).ToArray();
        _lua.DoString("seen = {}");
        return r;
    }

    /// <summary>
    /// Builds an event on its own object. With receiver false the Lua behaviour stays unset, which
    /// is the state the override and no-receiver tests need.
    /// </summary>
    private static T Event<T>(string funcName = "OnTap", bool receiver = true) where T : LuaUIEvent
    {
        var go = new GameObject("button");
        var e = go.AddComponent<T>();
        e.onEventData.funcName = funcName;
        if (receiver) e.onEventData.luaBehaviour = go.AddComponent<LuaMonoBehaviour>();
        return e;
    }

    [Theory]
    [InlineData(0, "r0,OnTap")]
    [InlineData(1, "r1,OnTap,1")]
    [InlineData(2, "r2,OnTap,1,2")]
    [InlineData(3, "r3,OnTap,1,2,3")]
    [InlineData(4, "r3,OnTap,1,2,3")]
    public void TheRouterFollowsTheParameterCount(int count, string expected)
    {
        var e = Event<LuaUIEventClick>();
        // Each parameter's value is its position, so the expected text also proves the order. With
        // four parameters the three-value router is still used and the fourth value is dropped.
        for (int i = 1; i <= count; i++) e.GameObject.AddComponent<LuaUIEventParamInt>().value = i;
        e.OnPointerClick(new PointerEventData(null));
        Assert.Equal([expected], Seen());
    }

    [Fact]
    public void AnOverrideGetsOnlyTheValuesAndTheRoutersNothing()
    {
        var e = Event<LuaUIEventClick>(receiver: false);
        e.GameObject.AddComponent<LuaUIEventParamString>().value = "x";
        e.GameObject.AddComponent<LuaUIEventParamBool>().value = true;
        // The override reports how many arguments it got and the first of them. "over 2 x" means
        // just the two values came, with no event data in front, and that the missing receiver did
        // not stop the call.
        e.OverrideFunc = (LuaFunction)_lua.DoString("return function(...) local n = select('#', ...) seen[#seen + 1] = 'over ' .. n .. ' ' .. tostring((...)) end")[0]!;
        e.CallFuncTion();
        Assert.Equal(["over 2 x"], Seen());
    }

    [Fact]
    public void WithoutReceiverNothingIsCalledAndNoValueIsComputed()
    {
        // Unlike the override case, there is neither an override nor a receiver here, so the call
        // ends without reaching a router.
        var e = Event<LuaUIEventClick>(receiver: false);
        var del = e.GameObject.AddComponent<LuaUIEventParamLuaDel>();
        del.paramBehaviour = e.GameObject.AddComponent<LuaMonoBehaviour>();
        del.paramFuncName = "Value";
        e.CallFuncTion();
        Assert.Empty(Seen());
    }

    [Fact]
    public void ParametersAddedAfterTheFirstEventAreNotSeen()
    {
        var e = Event<LuaUIEventPressDown>();
        // The first call fixes the parameter list. The integer added afterwards is ignored, so the
        // second line is "r0,OnTap" again and not "r1,OnTap,7".
        e.CallFuncTion();
        e.GameObject.AddComponent<LuaUIEventParamInt>().value = 7;
        e.CallFuncTion();
        Assert.Equal(["r0,OnTap", "r0,OnTap"], Seen());
    }

    [Fact]
    public void TriggerOnAnInactiveComponentLogsAndSaysNoButCallFunctionDispatches()
    {
        var e = Event<LuaUIEventClick>();
        e.Enabled = false;
        Assert.False(e.Trigger());
        Assert.Contains(_world.Errors, m => m.Contains("LuaUIEvent:Trigger ERROR!Can't trigger with UnActive Object"));
        Assert.Empty(Seen());
        // CallFuncTion does not look at Enabled, whereas Trigger refuses and logs. Seen empties
        // the record here, so the last assert counts the call from Trigger alone.
        e.CallFuncTion();
        Assert.Single(Seen());
        e.Enabled = true;
        Assert.True(e.Trigger());
        Assert.Single(Seen());
    }

    [Theory]
    [InlineData(typeof(LuaUIEventBeginDrag))]
    [InlineData(typeof(LuaUIEventDrag))]
    [InlineData(typeof(LuaUIEventEndDrag))]
    [InlineData(typeof(LuaUIEventDrop))]
    [InlineData(typeof(LuaUIEventPointerEnter))]
    public void TriggerOfThePassiveKindsFiresNothing(Type kind)
    {
        var go = new GameObject("x");
        var e = (LuaUIEvent)go.AddComponent(kind);
        e.onEventData.luaBehaviour = go.AddComponent<LuaMonoBehaviour>();
        // True from Trigger says that the component was active, not that a router was called.
        Assert.True(e.Trigger());
        Assert.Empty(Seen());
    }

    [Fact]
    public void ToggleEventsFireInTheirDirectionsOnly()
    {
        var go = new GameObject("t");
        go.AddComponent<RectTransform>();
        var toggle = go.AddComponent<Toggle>();
        var e = go.AddComponent<LuaUIEventToggle>();
        e.onEventData.luaBehaviour = go.AddComponent<LuaMonoBehaviour>();
        e.onEventData.funcName = "OnOn";
        e.onEve = true;
        go.AddComponent<LuaUIEventParamToggleValue>();
        // Fires, as the toggle starts off. The second switch to on can fire again because the
        // silent switch to off was still taken as a change.
        toggle.isOn = true;
        toggle.isOn = false;   // off direction not flagged: nothing, but remembered
        toggle.isOn = true;
        Assert.Equal(["r1,OnOn,true", "r1,OnOn,true"], Seen());
        Assert.True(e.Trigger()); // a simulated click flips it off
        Assert.False(toggle.isOn);
        Assert.Empty(Seen());
    }

    [Fact]
    public void ALuaErrorIsLoggedAndTheOtherHandlersStillRun()
    {
        // Replaces the global router with one that raises an error for "Bad" and records other
        // names.
        _lua.DoString("_UI_EVENT_ROUTER = function(d) if d.ReceiverFunc == 'Bad' then error('boom') end seen[#seen + 1] = d.ReceiverFunc end");
        var go = new GameObject("two");
        // "Bad" is added first, so an error escaping from its handler would keep "Good" from
        // running. Both share one receiver and differ in the function name.
        var bad = go.AddComponent<LuaUIEventClick>();
        bad.onEventData.funcName = "Bad";
        var mono = go.AddComponent<LuaMonoBehaviour>();
        bad.onEventData.luaBehaviour = mono;
        var good = go.AddComponent<LuaUIEventClick>();
        good.onEventData.funcName = "Good";
        good.onEventData.luaBehaviour = mono;
        ExecuteEvents.Execute(go, new PointerEventData(null), ExecuteEvents.pointerClickHandler);
        Assert.Equal(["Good"], Seen());
        Assert.Contains(_world.Errors, m => m.Contains("boom"));
    }
}
