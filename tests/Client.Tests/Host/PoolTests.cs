/*
 * Checks that ObjectPool and ListPool hand released objects out again instead of making new ones.
 * Get takes an idle element or creates one, and Release puts it back. The EngineWorld collects the
 * errors the pool logs, so the tests can tell a reported misuse from a silent one.
 */
using Game;

namespace Client.Tests.Host;

public sealed class PoolTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    private sealed class Bullet
    {
        public int Uses;
    }

    [Fact]
    public void ObjectPoolReusesReleasedElementsAndCountsThem()
    {
        var released = new List<Bullet>();
        // The first callback runs on each Get and the second on Release, so an element fetched,
        // released and fetched again ends with Uses at 2.
        var pool = new ObjectPool<Bullet>(b => b.Uses++, released.Add);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(a);
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(a, pool.Get());
        Assert.Equal(2, a.Uses);
        Assert.Equal([a], released);
        Assert.Empty(world.Errors);
        _ = b;
    }

    [Fact]
    public void ReleasingTheTopElementAgainIsReportedOnceAndNotStackedTwice()
    {
        var pool = new ObjectPool<Bullet>(null, null);
        var a = pool.Get();
        pool.Release(a);
        // The element is already on top of the stack, so this call logs an error and pushes
        // nothing. A second push would make both Gets below return the same object.
        pool.Release(a);

        Assert.Equal(["Internal error. Trying to destroy object that is already released to pool."], world.Errors);
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void ListPoolHandsOutEmptiedLists()
    {
        var list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        ListPool<int>.Release(list);

        var again = ListPool<int>.Get();
        // The pool is static per element type. The list just released comes back first, already
        // emptied.
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.NotSame(again, ListPool<int>.Get());
    }
}
