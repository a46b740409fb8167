using BenchmarkDotNet.Attributes;
using Engine.Scripting;

namespace Bench;

/// <summary>
/// A Lua loop of 1,000,000 calls obj:Sum(x, 1) of a bound instance method, beside the same loop
/// calling the bound static BenchCalls.Add(x, 1) through its class table. Both read two numbers
/// on the host, add them and return the sum. What differs is what an instance call is: the
/// method is found through the object's metatable (the class also has a property, so the
/// lookup is the general one), and the object travels as a third argument that the host reads.
/// Where LuaJIT places the loops' compiled traces moves this ratio by about a tenth from one
/// process to the next, and the machine drifts between processes run minutes apart, so there are
/// three jobs of one process each: the two sides of a job run one right after the other, and each
/// job prints its own ratio.
/// A third row calls a bound static taking three numbers (x, 1, 1, summed, less 1): the static call with
/// one more value travelling and read on the host, which is what the object is to an instance
/// call; the instance row prints its ratio over that row too.
/// </summary>
[SimpleJob(id: "Pair1")]
[SimpleJob(id: "Pair2")]
[SimpleJob(id: "Pair3")]
[PrintRatio]
public class LuaMethodCallBenchmarks
{
    public const int Calls = 1_000_000;

    [LuaClass("BenchCalls")]
    public sealed class BenchCalls
    {
        public int Bias { get; set; }

        public int Sum(int a, int b) => a + b;

        public static int Add(int a, int b) => a + b;

        public static int Add3(int a, int b, int c) => a + b + c;
    }

    private LuaState lua = null!;
    private LuaFunction staticLoop = null!, instanceLoop = null!, static3Loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState();
        lua.Bind(typeof(BenchCalls));
        lua["obj"] = new BenchCalls();
        staticLoop = (LuaFunction)lua.DoString("local C = BenchCalls return function() local x = 0 for i = 1, 1000000 do x = C.Add(x, 1) end return x end")[0]!;
        instanceLoop = (LuaFunction)lua.DoString("local o = obj return function() local x = 0 for i = 1, 1000000 do x = o:Sum(x, 1) end return x end")[0]!;
        static3Loop = (LuaFunction)lua.DoString("local C = BenchCalls return function() local x = 0 for i = 1, 1000000 do x = C.Add3(x, 1, 1) - 1 end return x end")[0]!;
        if (staticLoop.Invoke<int>() != Calls || instanceLoop.Invoke<int>() != Calls || static3Loop.Invoke<int>() != Calls)
            throw new InvalidOperationException("loop result");
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(Baseline = true)]
    public int BoundStatic() => staticLoop.Invoke<int>();

    [Benchmark]
    [AlsoOver(nameof(BoundStaticOneMoreNumber))]
    public int InstanceMethod() => instanceLoop.Invoke<int>();

    [Benchmark]
    public int BoundStaticOneMoreNumber() => static3Loop.Invoke<int>();
}
