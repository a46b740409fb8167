/*
 * Runs Lua handlers and coroutines through frames stepped by a FrameDriver, and checks their
 * order, their arguments and how their errors surface. A test loads a chunk with DoString, moves
 * time with driver.Step, then reads Lua globals or the driver's logged errors. The constructor
 * binds and starts the state first, then ties it to the LuaTicker on host. Frames last 0.02
 * seconds, and the expected counts and positions are worked out from that.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Scripting;
using TestKit;

namespace Engine.Tests.Scripting;

public class TickerAndRoutineTests : IDisposable
{
    /// <summary>Records the engine's own update and late-update passes beside the Lua ticks.</summary>
    private sealed class Probe : Behaviour
    {
        public LuaState? Lua;

        protected internal override void Update() => Lua?.DoString("order[#order + 1] = 'host update'");

        protected internal override void LateUpdate() => Lua?.DoString("order[#order + 1] = 'host late'");
    }

    private readonly FrameDriver driver = new(0.02f);
    private readonly LuaState lua = new();
    private readonly GameObject host;

    /// <summary>
    /// xUnit makes a new instance for every test, so state, driver and host are fresh. One ticker
    /// serves both beats and routines, which is why destroying host also ends routines.
    /// </summary>
    public TickerAndRoutineTests()
    {
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.Start();
        host = new GameObject("lua host");
        LuaRoutineHost.Register(lua, host.AddComponent<LuaTicker>());
        host.GetComponent<LuaTicker>()!.Attach(lua);
    }

    public void Dispose()
    {
        lua.Dispose();
        driver.Dispose();
    }

    /// <summary>
    /// A 0.02 frame holds two 0.01 fixed steps, and both come before the update. The probe joins
    /// after the first frame, so its entries appear only in the second, behind the Lua tick of the
    /// same phase. 'late 0' means no arguments were passed.
    /// </summary>
    [Fact]
    public void TicksFireInFrameOrderWithTheirArguments()
    {
        driver.World.FixedDeltaTime = 0.01f;
        lua.DoString(@"
            order = {}
            UpdateBeat:Add(function(dt, udt) order[#order + 1] = string.format('update %.2f %.2f', dt, udt) end)
            LateUpdateBeat:Add(function(...) order[#order + 1] = 'late ' .. select('#', ...) end)
            FixedUpdateBeat:Add(function(step) order[#order + 1] = string.format('fixed %.2f', step) end)");
        driver.Step();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Lua = lua;
        driver.Step();
        var order = ((LuaTable)lua["order"]!).Entries().OrderBy(e => (double)e.Key).Select(e => (string)e.Value!).ToList();
        Assert.Equal(["fixed 0.01", "fixed 0.01", "update 0.02 0.02", "late 0", "fixed 0.01", "fixed 0.01", "update 0.02 0.02", "host update", "late 0", "host late"], order);
    }

    [Fact]
    public void ScaledTimeGoesToUpdateBeatBesideUnscaled()
    {
        // At half scale the 0.02 frame reaches the handler as dt 0.01, while udt stays at 0.02.
        Time.TimeScale = 0.5f;
        lua.DoString("UpdateBeat:Add(function(dt, udt) got = { dt, udt } end)");
        driver.Step();
        var got = (LuaTable)lua["got"]!;
        Assert.Equal(0.01, (double)got[1]!, 4);
        Assert.Equal(0.02, (double)got[2]!, 4);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ALuaErrorInATickIsLoggedAndTheLoopGoesOn()
    {
        // n grows before the error is raised, so 3 after three frames shows that the handler stays
        // registered after failing.
        lua.DoString("n = 0 UpdateBeat:Add(function() n = n + 1 if n == 1 then error('tick failed') end end)");
        driver.Step(3);
        Assert.Equal(3.0, lua["n"]);
        Assert.Single(driver.Errors, e => e.Contains("tick failed"));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWithItsStackAndTheOthersStillRun()
    {
        // Three of these handlers fail in each frame, so two frames log 6 errors, while before,
        // after and late still reach 2.
        lua.DoString(@"
            counts = { before = 0, after = 0, late = 0 }
            local function broken() local x = nil return x.field end
            UpdateBeat:Add(function() counts.before = counts.before + 1 end)
            UpdateBeat:Add(function() broken() end)
            local obj = {}
            function obj:fail() error('handler with object failed') end
            UpdateBeat:Add(obj.fail, obj)
            UpdateBeat:Add(function() counts.after = counts.after + 1 end)
            LateUpdateBeat:Add(function() error('late failed') end)
            LateUpdateBeat:Add(function() counts.late = counts.late + 1 end)");
        driver.Step(2);
        Assert.Equal(new object?[] { 2.0, 2.0, 2.0 }, lua.DoString("return counts.before, counts.after, counts.late"));
        var errors = driver.Errors.ToList();
        Assert.Equal(6, errors.Count);
        // 'LateUpdateBeat' also contains 'UpdateBeat', so the beat's name alone can't tell the two
        // apart; the text about local 'x' does.
        Assert.Equal(2, errors.Count(e => e.Contains("UpdateBeat") && e.Contains("attempt to index local 'x'") && e.Contains("stack traceback") && e.Contains("in function 'broken'")));
        Assert.Equal(2, errors.Count(e => e.Contains("handler with object failed")));
        Assert.Equal(2, errors.Count(e => e.Contains("LateUpdateBeat") && e.Contains("late failed")));
    }

    [Fact]
    public void HandlersRemovedWhileFiringAreSkipped()
    {
        // Frame 1: a removes b before its turn and adds a handler that must wait, leaving 'a',
        // 'obj'. Frame 2: a, obj and the first 'new' run, making 5 calls; the 'new' added in that
        // frame waits in turn. b is declared first so that a can capture it.
        lua.DoString(@"
            calls = {}
            local b
            local function a() calls[#calls + 1] = 'a' UpdateBeat:Remove(b) UpdateBeat:Add(function() calls[#calls + 1] = 'new' end) end
            b = function() calls[#calls + 1] = 'b' end
            local obj = { name = 'obj' }
            function obj:m() calls[#calls + 1] = self.name end
            UpdateBeat:Add(a)
            UpdateBeat:Add(b)
            UpdateBeat:Add(obj.m, obj)");
        driver.Step();
        Assert.Equal(new object?[] { "a", "obj", 2.0 }, lua.DoString("return calls[1], calls[2], #calls"));
        driver.Step();
        Assert.Equal(new object?[] { "a", "obj", "new", 5.0 }, lua.DoString("return calls[3], calls[4], calls[5], #calls"));
    }

    [Fact]
    public void MissingEventTableIsAnErrorWhenTheTickerStarts()
    {
        // The host's ticker starts in this step, while LateUpdateBeat still exists, so the single
        // error comes from the second ticker.
        driver.Step();
        lua.DoString("LateUpdateBeat = nil");
        new GameObject("second").AddComponent<LuaTicker>().Attach(lua);
        driver.Step();
        Assert.Single(driver.Errors, e => e.Contains("\"LateUpdateBeat\" not found"));
    }

    [Fact]
    public void RoutinesWaitOnEachKind()
    {
        // The body runs at once up to its first yield, hence start@0, and step resumes it in frame
        // 1. Waiting 0.05 seconds then takes three frames (0.04 is short, 0.06 is enough), hence
        // frame 4, and waitforendofframe resumes within that same frame.
        lua.DoString(@"
            log = {}
            local function mark(what) log[#log + 1] = what .. '@' .. Time.FrameCount end
            coroutine.start(function() mark('start') coroutine.step() mark('frame') coroutine.wait(0.05) mark('seconds') coroutine.waitforendofframe() mark('end') end)");
        driver.Step(10);
        Assert.Equal(new object?[] { "start@0", "frame@1", "seconds@4", "end@4" }, lua.DoString("return log[1], log[2], log[3], log[4]"));
    }

    [Fact]
    public void RoutinesWaitOnHostWaitObjects()
    {
        SceneManager.SetBuildList([new SceneDefinition("Other", _ => new GameObject("in other"))]);
        // loaded is set after waitfor returns, so it also proves that the scene's object exists by
        // then. The mode reaches the script as a number, giving 'Other 1'.
        lua.DoString(@"
            SceneManager.SceneLoaded = function(scene, mode) loadedEvent = scene.Name .. ' ' .. mode end
            coroutine.start(function()
                local op = SceneManager.LoadSceneAsync('Other', LoadSceneMode.Additive)
                coroutine.waitfor(op)
                loaded = op.IsDone and GameObject.Find('in other') ~= nil
            end)");
        driver.Step(3);
        Assert.Equal(true, lua["loaded"]);
        Assert.Equal("Other 1", lua["loadedEvent"]);
        lua.DoString("SceneManager.SceneLoaded = nil");
    }

    [Fact]
    public void RoutinesStopWithTheirHostAndByHandle()
    {
        // n is 1 as soon as start returns and grows by one a frame, so two steps give 3. m stays
        // at 1 because host is destroyed before the next step.
        lua.DoString("n = 0 co = coroutine.start(function() while true do n = n + 1 coroutine.step() end end)");
        driver.Step(2);
        Assert.Equal(3.0, lua["n"]);
        lua.DoString("coroutine.stop(co)");
        driver.Step(2);
        Assert.Equal(3.0, lua["n"]);
        lua.DoString("m = 0 coroutine.start(function() while true do m = m + 1 coroutine.step() end end)");
        EngineObject.DestroyImmediate(host);
        driver.Step(3);
        Assert.Equal(1.0, lua["m"]);
    }

    [LuaClass("RoutineCloser")]
    public static class RoutineCloser
    {
        public static LuaState? Target;
        public static void CloseNow() => Target!.Close();
    }

    [Fact]
    public void ARoutineStepThatClosesTheStateLetsTheCloseFinish()
    {
        lua.Bind(typeof(RoutineCloser));
        RoutineCloser.Target = lua;
        // The leading coroutine.step makes the close happen while the driver is resuming the
        // routine, not inside DoString. Once that frame ends the handle must be zero and no
        // objects held. Dispose then runs on a state that is already closed.
        lua.DoString("coroutine.start(function() coroutine.step() RoutineCloser.CloseNow() done = true end)");
        Assert.NotEqual(IntPtr.Zero, lua.NativeHandle);
        driver.Step();
        Assert.True(lua.IsClosed);
        Assert.Equal(IntPtr.Zero, lua.NativeHandle);
        Assert.Equal(0, lua.ObjectCount);
        Assert.Empty(driver.Errors);
    }

    [Fact]
    public void AnErrorInARoutineIsLoggedWithItsStack()
    {
        // The error is raised on a resume, not inside DoString. Finding one entry after two frames
        // shows the failed routine isn't resumed again.
        lua.DoString("coroutine.start(function() coroutine.step() error('routine broke') end)");
        driver.Step(2);
        Assert.Single(driver.Errors, e => e.Contains("routine broke") && e.Contains("stack traceback"));
    }

    [Fact]
    public void ScriptBuildsAndDrivesAScene()
    {
        // The JSON holds speed as the text '1', which the lpeg pattern turns into a number. Fifty
        // frames of 0.02 move root one unit along world X, whatever its own turn. child lies on
        // root's Y axis, so the 90 degree turn doesn't shift it and its height stays 1.
        lua.DoString(@"
            local root = GameObject.New('root')
            local child = GameObject.New('child')
            child.Transform:SetParent(root.Transform, false)
            child.Transform.LocalPosition = Vector3.New(0, 1, 0)
            child.Tag = 'Player'
            child.Layer = 5
            root.Transform.Rotation = Quaternion.Euler(0, 90, 0)
            local cjson, lpeg = require 'cjson', require 'lpeg'
            local number = lpeg.C(lpeg.R('09')^1) / tonumber
            local speed = number:match(cjson.decode('{""speed"":""1""}').speed)
            UpdateBeat:Add(function(dt) root.Transform:Translate(Vector3.New(speed, 0, 0) * dt, Space.World) end)
            local ticker = root:GetComponent('LuaTicker')
            local t = root:GetComponent('Transform')
            found = { GameObject.Find('child') == child, ticker == nil, t == root.Transform, child.Transform.Parent == root.Transform }
            Log.Info('built ' .. root.Name)");
        driver.Step(50);
        var child = GameObject.Find("child")!;
        Assert.InRange(child.Transform.Position.X, 0.99f, 1.01f);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        Assert.Equal(5, child.Layer);
        Assert.Equal("Player", child.Tag);
        Assert.Equal(new object?[] { true, true, true, true }, lua.DoString("return found[1], found[2], found[3], found[4]"));
        Assert.Contains(driver.Logs, l => l.Message == "built root");
        lua.DoString("GameObject.New('temp'):SetActive(false) GameObject.Destroy(GameObject.Find('child'))");
        driver.Step();
        Assert.Null(GameObject.Find("child"));
    }
}
