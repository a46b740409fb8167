/*
 * Checks that scripts can use the animator event extensions as C# code does. Scripts register,
 * wait and unlisten, the tests fire events from the C# side through an animator action, and the
 * handlers append to a global script table that is read back as one string. The delicate point is
 * function identity, since unlistening works only if a script function maps to the same handler
 * each time.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class AnimatorEventLuaTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly LuaState lua = new();
    private readonly Animator animator;
    private static readonly AnimatorStateInfo Info = new(11, 22, 33, 0.5f, 2f, 1f, 1f, true);

    public AnimatorEventLuaTests()
    {
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.Bind(typeof(AnimatorExtensions));
        animator = new GameObject("model").AddComponent<Animator>();
        lua["animator"] = animator;
        // Both globals must exist before a test script runs: h is the shared handler and calls is
        // the log that Calls reads.
        lua.DoString("calls = {} function h(p) calls[#calls + 1] = 'h ' .. p end");
    }

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    private void Dispatch(string param) => new AnimatorAction("end", param).TriggerAction(animator, Info);

    /// <summary>
    /// The table is joined inside the script, so a single string comes back.
    /// </summary>
    private string Calls() => string.Join(",", (object?[])lua.DoString("return table.concat(calls, ',')"));

    [Fact]
    public void TheSameLuaFunctionListensAndUnlistensAsOneHandler()
    {
        // The same function is registered twice and counts twice. Unlistening a different, newly
        // written function removes neither entry.
        lua.DoString("""
            back = animator:ListenEvent('end', h)
            animator:ListenEvent('end', h)
            animator:UnlistenEvent('end', function(p) end)
            """);
        Assert.Equal(true, lua.DoString("return back == h")[0]);
        Dispatch("1");
        Assert.Equal("h 1,h 1", Calls());

        lua.DoString("animator:UnlistenEvent('end', h)");
        Dispatch("2");
        Assert.Equal("h 1,h 1,h 2", Calls());

        // The returned value works like h itself and removes the remaining registration, after
        // which the event name is no longer listened to.
        lua.DoString("animator:UnlistenEvent('end', back)");
        Dispatch("3");
        Assert.Equal("h 1,h 1,h 2", Calls());
        Assert.False(animator.GetComponent<AnimatorEventDispatcher>()!.IsListening("end"));
    }

    [Fact]
    public void ALuaWaitGetsTheParameterAndStateOnce()
    {
        lua.DoString("""
            animator:WaitEvent('end', function(p, info) calls[#calls + 1] = p .. ' ' .. tostring(info.ShortNameHash) end)
            """);
        Dispatch("a");
        Dispatch("b");
        Assert.Equal("a 22", Calls());
        // Without a controller there is no clip, and the C# null passes through the script as nil
        // and back to null.
        Assert.Null(lua.DoString("return animator:GetAnimationClip('idle')")[0]);
    }
}
