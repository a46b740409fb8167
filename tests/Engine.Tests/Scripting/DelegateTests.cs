/*
 * Checks Lua functions that the host holds as delegates: added to and removed from a multicast,
 * assigned to static fields, raising errors, and called after their Lua state has closed.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class DelegateTests : IDisposable
{
    public delegate string Formatter(int value, string unit);

    [LuaClass("Hub")]
    public class Hub
    {
        public static Action<int>? Handlers;
        public static Func<int, int, int>? Combine;
        public static Formatter? Format;
        public static void Add(Action<int> a) => Handlers += a;
        public static void Remove(Action<int> a) => Handlers -= a;
        public static int Count => Handlers?.GetInvocationList().Length ?? 0;
    }

    private readonly LuaState lua = new();

    public DelegateTests()
    {
        // The field is static, so handlers from an earlier test, whose state is already closed,
        // would otherwise still be counted and called.
        Hub.Handlers = null;
        lua.Bind(typeof(Hub));
    }

    public void Dispose() => lua.Dispose();

    [Fact]
    public void LuaFunctionAddedAndRemovedFromAMulticast()
    {
        lua.DoString("sum = 0 function h(v) sum = sum + v end Hub.Add(h) Hub.Add(function(v) sum = sum + 100 end)");
        Hub.Handlers!(1);
        // One call runs both handlers: 1 from h plus 100 from the anonymous function.
        Assert.Equal(101.0, lua["sum"]);
        // Removal works only if the delegate made for h now equals the one made for Add. The next
        // call then adds just 100, giving 201.
        lua.DoString("Hub.Remove(h)");
        Assert.Equal(1, Hub.Count);
        Hub.Handlers!(1);
        Assert.Equal(201.0, lua["sum"]);
    }

    [Fact]
    public void FuncsAndCustomDelegateTypes()
    {
        lua.DoString("Hub.Combine = function(a, b) return a * b end Hub.Format = function(v, u) return v .. u end");
        Assert.Equal(12, Hub.Combine!(3, 4));
        Assert.Equal("5kg", Hub.Format!(5, "kg"));
    }

    [Fact]
    public void ErrorInsideADelegateReachesTheHostCaller()
    {
        lua.DoString("Hub.Combine = function(a, b) error('no combining') end");
        Assert.Contains("no combining", Assert.Throws<LuaException>(() => Hub.Combine!(1, 2)).LuaMessage);
    }

    [Fact]
    public void AfterCloseTheDelegateDoesNothing()
    {
        lua.DoString("Hub.Combine = function(a, b) return a + b end Hub.Add(function(v) end)");
        lua.Close();
        // An open state would give 3; after Close the call returns the default of its result type
        // and does not throw.
        Assert.Equal(0, Hub.Combine!(1, 2));
        Hub.Handlers!(1);
    }
}
