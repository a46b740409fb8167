/*
 * Checks that SerializableDictionary writes itself to two parallel lists before serialization and
 * refills itself from them afterwards, first by calling the hooks directly and then by cloning a
 * behaviour that holds a table.
 */
using Tavrin;

namespace Client.Tests.Framework;

public class SerializableDictionaryTests
{
    [Fact]
    public void StoresPairsInEnumerationOrderAndRebuildsFromTheShorterList()
    {
        var table = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        table.OnBeforeSerialize();
        Assert.Equal(["b", "a"], table._keys);
        Assert.Equal([2, 1], table._values);

        // The key z has no matching value, so only two pairs are rebuilt. Both lists are emptied
        // after a successful rebuild.
        table._keys = ["x", "y", "z"];
        table._values = [10, 20];
        table.OnAfterDeserialize();
        Assert.Equal(2, table.Count);
        Assert.Equal(20, table["y"]);
        Assert.Empty(table._keys);
        Assert.Empty(table._values);
    }

    [Fact]
    public void DuplicateKeyStopsTheRebuildAndKeepsTheLists()
    {
        // The second a throws when a and b are already in the table, before the lists are cleared,
        // so all three keys remain.
        var table = new SerializableDictionary<string, int> { _keys = ["a", "b", "a"], _values = [1, 2, 3] };
        Assert.Throws<ArgumentException>(table.OnAfterDeserialize);
        Assert.Equal(2, table.Count);
        Assert.Equal(3, table._keys.Count);
    }
}

public sealed class SerializableDictionaryCloneTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    private sealed class Budget : Engine.Core.Behaviour
    {
        public SerializableDictionary<string, int> table = new();
    }

    [Fact]
    public void ClonesCarryTheTableThroughTheSerializerHooks()
    {
        var template = Engine.Core.GameObject.CreateTemplate("template").AddComponent<Budget>();
        template.table["login"] = 3;
        template.table["chat"] = 10;

        var copy = Engine.Core.EngineObject.Instantiate(template);

        Assert.NotSame(template.table, copy.table);
        // Equal contents in a different object: the clone has its own table, not a shared
        // reference.
        Assert.Equal(template.table, copy.table);
        Assert.Empty(copy.table._keys);
        Assert.Equal(2, template.table.Count);
    }
}
