/*
 * Runs a script against the bound engine classes while a FrameDriver steps the frames, to see
 * movement, the update beat, a waiting coroutine and a destroyed object from the Lua side. The
 * state is bound and started, and its ticker attached, before the script adds its handler.
 */
using Engine.Core;
using Engine.Scripting;
using TestKit;

namespace Engine.Tests.Scripting;

public class QuickEngineTests
{
    [Fact]
    public void ScriptMovesObjects()
    {
        using var driver = new FrameDriver();
        using var s = new LuaState();
        s.BindAssembly(typeof(LuaState).Assembly);
        s.Start();
        var hostGo = new GameObject("lua");
        LuaRoutineHost.Register(s, hostGo.AddComponent<LuaTicker>());
        hostGo.GetComponent<LuaTicker>()!.Attach(s);
        s.DoString(@"
            local go = GameObject.New('mover')
            go.Transform.Position = Vector3.New(1, 2, 3)
            mover = go
            ticks = 0
            UpdateBeat:Add(function(dt, udt) ticks = ticks + 1 local t = go.Transform t.Position = t.Position + Vector3.New(dt, 0, 0) end)
            coroutine.start(function() coroutine.wait(0.5) waited = Time.FrameCount end)
        ");
        driver.Step(60);
        Assert.Empty(driver.Errors);
        var go = GameObject.Find("mover")!;
        // X starts at 1 and gains dt on each tick, so 60 steps must add up to about one second.
        Assert.InRange(go.Transform.Position.X, 1.9f, 2.1f);
        Assert.Equal(60.0, s["ticks"]);
        Assert.NotNull(s["waited"]);
        s.DoString("GameObject.Destroy(mover)");
        driver.Step();
        // A destroyed object is not nil in Lua, so a script has to ask IsNull.
        Assert.Equal(new object?[] { true, false }, s.DoString("return IsNull(mover), mover == nil"));
    }
}
