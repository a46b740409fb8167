/*
 * Checks the eviction rules of LRUCache<string, int> with capacities of two or three. The tests
 * fill a cache, in some cases touch an entry by reading or rewriting it, then look at which keys
 * survive. Without a predicate the least recently used entry goes; with one, the oldest entries
 * whose values it accepts go, and the removal callback receives their values, which the tests
 * collect in a list.
 */
using Game;

namespace Client.Tests.Host;

public class LRUCacheTests
{
    private static bool[] Holds(LRUCache<string, int> cache, params string[] keys) => [.. keys.Select(cache.ContainsKey)];

    [Fact]
    public void WithoutPredicateEvictsTheLeastRecentlyUsed()
    {
        var cache = new LRUCache<string, int>(2, null, null);
        cache.Set("a", 1);
        cache.Set("b", 2);
        Assert.Equal(1, cache.Get("a"));
        cache.Set("c", 3);
        Assert.Equal([true, false, true], Holds(cache, "a", "b", "c"));
        Assert.Equal(0, cache.Get("b"));

        // Writing an existing key refreshes it too: a becomes the newest, so adding d pushes out
        // c.
        cache["a"] = 10;
        cache["d"] = 4;
        Assert.Equal([true, false, true], Holds(cache, "a", "c", "d"));
        Assert.Equal(10, cache["a"]);
    }

    [Fact]
    public void ContainsKeyDoesNotRefreshRecency()
    {
        var cache = new LRUCache<string, int>(2, null, null);
        cache.Set("a", 1);
        cache.Set("b", 2);
        Assert.True(cache.ContainsKey("a"));
        cache.Set("c", 3);
        Assert.Equal([false, true, true], Holds(cache, "a", "b", "c"));
    }

    [Fact]
    public void PredicateEvictsOldestAcceptedEntriesUntilTheCapabilityIsMet()
    {
        var removed = new List<int>();
        var pinned = new HashSet<int> { 1, 3 };
        var cache = new LRUCache<string, int>(2, v => !pinned.Contains(v), removed.Add);
        cache.Set("a", 1);
        cache.Set("b", 2);
        cache.Set("c", 3);
        Assert.Equal([2], removed);
        Assert.Equal([true, false, true], Holds(cache, "a", "b", "c"));

        // With 1 and 3 pinned, the new entry d is the only one the predicate accepts, so its own
        // insertion evicts it.
        cache.Set("d", 4);
        Assert.Equal([2, 4], removed);
        Assert.Equal([true, true, false], Holds(cache, "a", "c", "d"));
    }

    [Fact]
    public void PredicateRefusingEverythingLetsTheCacheGrow()
    {
        var removed = new List<int>();
        var cache = new LRUCache<string, int>(2, _ => false, removed.Add);
        cache.Set("a", 1);
        cache.Set("b", 2);
        cache.Set("c", 3);
        Assert.Equal([true, true, true], Holds(cache, "a", "b", "c"));
        Assert.Empty(removed);
    }

    [Fact]
    public void PredicateStopsAsSoonAsTheCapabilityIsMet()
    {
        var removed = new List<int>();
        var cache = new LRUCache<string, int>(3, _ => true, removed.Add);
        cache.Set("a", 1);
        cache.Set("b", 2);
        cache.Set("c", 3);
        // The order becomes b, c, a; d then makes four entries, and dropping b alone brings the
        // count back to three.
        cache.Get("a");
        cache.Set("d", 4);
        Assert.Equal([2], removed);
        Assert.Equal([true, false, true, true], Holds(cache, "a", "b", "c", "d"));
    }
}
