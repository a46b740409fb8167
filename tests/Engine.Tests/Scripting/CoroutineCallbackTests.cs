/*
 * Checks that a coroutine can call a host member which calls back into Lua, both before and after
 * a yield, without mixing up the values of the two resumes.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class CoroutineCallbackTests
{
    [LuaClass("Reenter")]
    public static class Reenter
    {
        public static LuaFunction? Callback;
        public static List<int> FreshList() => [1, 2, 3];
        public static double CallBack(double x) => Callback!.Invoke<double, double>(x);
    }

    [Fact]
    public void HostCallsFromInsideACoroutineReachLuaAndBindClassesLazily()
    {
        using var lua = new LuaState();
        lua.Bind(typeof(Reenter));
        // The loop makes 200 strings per call, so the nested call does real work on the Lua side
        // before it returns x * 2.
        Reenter.Callback = (LuaFunction)lua.DoString("return function(x) local t = {} for i = 1, 200 do t[i] = tostring(i) end return x * 2 end")[0]!;
        var r = lua.DoString(@"
            local co = coroutine.create(function(a)
                local l = Reenter.FreshList()
                local doubled = Reenter.CallBack(a)
                local b = coroutine.yield(doubled + l.Count)
                return Reenter.CallBack(b) + Reenter.FreshList()[2]
            end)
            local ok1, v1 = coroutine.resume(co, 5)
            local ok2, v2 = coroutine.resume(co, 7)
            return ok1, v1, ok2, v2");
        // The first resume gives 5 * 2 + 3 items = 13; the second gives 7 * 2 + 3 = 17, as index 2
        // of the zero-based list is 3.
        Assert.Equal(new object?[] { true, 13.0, true, 17.0 }, r);
    }
}
