/*
 * Exercises the authored dictionaries, which keep their pairs in two parallel lists while stored,
 * and BetterList, a growable array whose buffer and size are public. The dictionary tests fill or
 * read `_keys` and `_values` directly and trigger the load and store steps through two static
 * helpers. The BetterList tests compare size with buffer length, so spare capacity is checked
 * along with content. Each test gets its own engine world, with the scheduler not started, and
 * disposes it at the end.
 */
using Engine.Core;
using Vitrel;

namespace Client.Tests.SceneRender;

public sealed class VitrelContainerTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Taking the interface lets a test call the callback even on a class that implements it
    /// explicitly.
    /// </summary>
    private static void Load(IAuthoredCallbacks d) => d.OnAfterLoad();
    private static void Store(IAuthoredCallbacks d) => d.OnBeforeStore();

    [Fact]
    public void AfterLoadPairsTheListsUpToTheShorterOneAndEmptiesThem()
    {
        var d = new IntIntSerializeDic();
        // This entry is absent from the result below: a load replaces the content and does not add
        // to it.
        d[99] = 1;
        d._keys = [1, 2, 3];
        d._values = [10, 20];
        Load(d);
        Assert.Equal([(1, 10), (2, 20)], d.Select(p => (p.Key, p.Value)).ToArray());
        Assert.Empty(d._keys);
        Assert.Empty(d._values);
    }

    [Fact]
    public void ARepeatedKeyStopsTheLoadKeepingTheEarlierPairsAndTheLists()
    {
        // The third key repeats "a". By then a=1 and b=2 are in, so the count is 2, and the lists
        // still hold three entries because they are emptied only after a complete load.
        var d = new StringStringSerializeDic { _keys = ["a", "b", "a"], _values = ["1", "2", "3"] };
        Assert.Throws<ArgumentException>(() => Load(d));
        Assert.Equal(2, d.Count);
        Assert.Equal(3, d._keys.Count);
    }

    [Fact]
    public void BeforeStoreWritesEnumerationOrderAndTheSortedFormKeyOrder()
    {
        var sorted = new SortedSerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        Store(sorted);
        Assert.Equal(["a", "b"], sorted._keys);
        Assert.Equal([1, 2], sorted._values);

        // With no removals the hashed form enumerates in insertion order, so "b" stays first. The
        // capacity of 2 shows the list was sized to the count, since a list grown by adding would
        // start at 4.
        var hashed = new StringStringSerializeDic { ["b"] = "2", ["a"] = "1" };
        Store(hashed);
        Assert.Equal(["b", "a"], hashed._keys);
        Assert.Equal(2, hashed._keys.Capacity);
        Assert.Equal(2, hashed.Count);
    }

    [Fact]
    public void TheComparerConstructorIsHonoured()
    {
        var d = new SerializableDictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["Key"] = 1 };
        Assert.True(d.ContainsKey("KEY"));
    }

    [Serializable]
    public sealed class TableHolder : Behaviour
    {
        public IntIntSerializeDic table = new();
        public StringGameObjSerializeDic objects = new();
    }

    [Fact]
    public void ATableSurvivesAClone()
    {
        var template = GameObject.CreateTemplate("t");
        var holder = template.AddComponent<TableHolder>();
        holder.table[3] = 30;
        // The template refers to itself here, so the clone has to redirect the reference to its
        // own object instead of keeping the template.
        holder.objects["self"] = template;
        var copy = EngineObject.Instantiate(template).GetComponent<TableHolder>()!;
        Assert.Equal(30, copy.table[3]);
        Assert.Same(copy.GameObject, copy.objects["self"]);
        Assert.Empty(copy.table._keys);
    }

    [Theory]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(65, 128)]
    public void AddGrowsTo32ThenDoubles(int adds, int capacity)
    {
        var list = new BetterList<int>();
        for (int i = 0; i < adds; i++) list.Add(i);
        Assert.Equal((adds, capacity), (list.size, list.buffer!.Length));
    }

    [Fact]
    public void ResizeGrowsByDoublingFromSixteenOrTheCapacity()
    {
        var list = new BetterList<int>();
        // From empty, 16 doubles once to 32 to hold 20; from 32, two doublings reach 128 for 100.
        // Shrinking to 5 lowers only the size and keeps the buffer.
        list.Resize(20);
        Assert.Equal((20, 32), (list.size, list.buffer!.Length));
        list.Resize(100);
        Assert.Equal((100, 128), (list.size, list.buffer!.Length));
        list.Resize(5);
        Assert.Equal((5, 128), (list.size, list.buffer!.Length));
    }

    [Fact]
    public void PopInsertRemoveAndToArrayFollowTheirRules()
    {
        var list = new BetterList<string>();
        Assert.Null(list.Pop());
        Assert.Equal(0, list.size);
        list.Add("a");
        list.Add("b");
        list.Add("c");
        // Index 5 lies past the three items, so "d" is appended, while index 0 shifts everything
        // up.
        list.Insert(5, "d");
        list.Insert(0, "z");
        Assert.Equal(["z", "a", "b", "c", "d"], list.ToList());
        Assert.True(list.Remove("b"));
        Assert.False(list.Remove("nope"));
        // Indexes outside the list are ignored without an exception.
        list.RemoveAt(-1);
        list.RemoveAt(9);
        Assert.Equal(["z", "a", "c", "d"], list.ToList());
        // Removal clears the slot it frees, so the buffer doesn't keep the old item alive.
        Assert.Null(list.buffer![4]);
        Assert.Equal("d", list.Pop());
        Assert.Equal((2, 1), (list.IndexOf("c"), list.IndexOf("a")));

        var array = list.ToArray();
        Assert.Equal(3, array!.Length);
        // ToArray trims the buffer to the size and hands out that same array, so a caller who
        // writes to it changes the list. An empty list gives null.
        Assert.Same(array, list.buffer);
        list.Clear();
        Assert.Null(list.ToArray());
        Assert.False(new BetterList<string>().Contains("x"));
    }

    [Fact]
    public void SortIsStableAndAnAllEqualComparerChangesNothing()
    {
        var list = new BetterList<(int Key, string Tag)>();
        foreach (var item in new[] { (3, "a"), (1, "b"), (3, "c"), (2, "d"), (1, "e") }) list.Add(item);
        list.Sort((l, r) => 0);
        Assert.Equal("abcde", string.Concat(list.Select(x => x.Tag)));
        // Key 1 gives b, e, key 2 gives d and key 3 gives a, c: equal keys keep the order they
        // had.
        list.Sort((l, r) => l.Key - r.Key);
        Assert.Equal("bedac", string.Concat(list.Select(x => x.Tag)));
    }

    [Fact]
    public void EnumerationFollowsTheLiveSizeAndCannotRestart()
    {
        var list = new BetterList<int>();
        Assert.Empty(list);
        list.Add(1);
        list.Add(2);
        var seen = new List<int>();
        foreach (int i in list)
        {
            seen.Add(i);
            // The enumerator reads the size at each move, so an item added during the loop is
            // still visited, where a List would throw.
            if (i == 1) list.Add(3);
        }
        Assert.Equal([1, 2, 3], seen);
        using var e = list.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }
}
