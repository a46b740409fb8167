// The same Lua loop as the bound-call benchmark, calling a static (int, int) -> int host method
// registered with NLua, timed by the hand timer both sides of the comparison share.
const int Calls = 1_000_000;
using var lua = new NLua.Lua();
lua.RegisterFunction("Add", typeof(HostMath).GetMethod(nameof(HostMath.Add)));
var loop = (NLua.LuaFunction)lua.DoString("local f = Add return function() local x = 0 for i = 1, 1000000 do x = f(x, 1) end return x end")[0];
if (Convert.ToInt64(loop.Call()[0]) != Calls) throw new InvalidOperationException("loop result");
BenchShared.HandTimer.PrintBest(() => loop.Call(), Calls);

/// <summary>The host method the loop calls.</summary>
public static class HostMath
{
    public static int Add(int a, int b) => a + b;
}
