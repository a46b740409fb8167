/*
 * Tests LuaMonoBehaviour, which forwards engine events to a Lua table, and LuaMonoData, which
 * stores authored values by key. The constructor installs a CreateLuaMonoByTypeName function in
 * Lua that returns tables whose event methods append "name.event " to the global Events string.
 * Tests change an object's state or step the world, then compare that string, clearing it between
 * phases. The data tests need no events and work on keys and values directly.
 */
using Engine.Core;
using Engine.Scripting;
using Game;

namespace Client.Tests.Host.Lua;

/// <summary>Lua-driven components and their authored data on a real Lua state with a recording factory.</summary>
public sealed class LuaMonoTests : IDisposable
{
    private readonly LuaHost host;
    private readonly LuaManager manager;
    private readonly EngineWorld world;

    public LuaMonoTests()
    {
        // The factory returns nil for the name None to play a type that cannot be made. The assert
        // inside each method checks that the table arrives as self and that no further argument is
        // passed.
        host = new LuaHost("""
            Events = ''
            function CreateLuaMonoByTypeName(name, component)
                if name == 'None' then return nil end
                local t = { component = component }
                for _, m in ipairs({ 'Awake', 'Start', 'OnEnable', 'OnDisable', 'OnDestroy' }) do
                    t[m] = function(self, other)
                        assert(self == t and other == nil)
                        Events = Events .. name .. '.' .. m .. ' '
                    end
                end
                return t
            end
            """);
        manager = host.Manager;
        world = host.World;
    }

    public void Dispose() => host.Dispose();

    private string Events => (string)manager.lua!["Events"]!;

    private void Clear() => manager.lua!.DoString("Events = ''");

    /// <summary>
    /// The object is switched off before the component is added, so Awake waits until Configure has
    /// set the table name and flags; otherwise it would run with neither.
    /// </summary>
    private LuaMonoBehaviour Inactive(string table, int flags)
    {
        var go = new GameObject("Holder");
        go.SetActive(false);
        var mono = go.AddComponent<LuaMonoBehaviour>();
        mono.Configure(table, flags);
        return mono;
    }

    /// <summary>
    /// The flags act as bits. 5 is 1 + 4 and gives Awake and OnEnable, 2 gives Start, and 31 sets
    /// all five, so 8 and 16 cover OnDisable and OnDestroy.
    /// </summary>
    [Theory]
    [InlineData(5, "P.Awake P.OnEnable ", "", "")]
    [InlineData(31, "P.Awake P.OnEnable ", "P.Start ", "P.OnDisable P.OnDestroy ")]
    [InlineData(2, "", "P.Start ", "")]
    [InlineData(0, "", "", "")]
    public void TheFlagWordSelectsTheForwardedEvents(int flags, string atWake, string firstFrame, string atDestroy)
    {
        var mono = Inactive("P", flags);
        mono.GameObject.SetActive(true);
        Assert.Equal(atWake, Events);
        Clear();
        // Start comes with the first frame after activation, not with SetActive, so it needs a
        // step of its own.
        world.Step();
        Assert.Equal(firstFrame, Events);
        Clear();
        EngineObject.DestroyImmediate(mono.GameObject);
        Assert.Equal(atDestroy, Events);
    }

    [Fact]
    public void EventsAreSkippedOnceTheStateIsClosed()
    {
        var mono = Inactive("P", 31);
        mono.GameObject.SetActive(true);
        manager.Close();
        // OnDisable is among the selected events, so this would call into a closed state if the
        // event were not skipped.
        mono.GameObject.SetActive(false);
        Assert.Null(mono.Table);
    }

    [Fact]
    public void CreateMakesTheTableAndCallsAwakeOnlyOnActiveObjects()
    {
        var active = LuaMonoBehaviour.Create(new GameObject("A"), "Made");
        Assert.NotNull(active);
        // Only Awake is recorded: creation on an active object does not forward OnEnable here.
        Assert.Equal("Made.Awake ", Events);
        Clear();
        var hidden = new GameObject("B");
        hidden.SetActive(false);
        var inactive = LuaMonoBehaviour.Create(hidden, "Made");
        Assert.NotNull(inactive!.Table);
        Assert.Equal("", Events);
        Assert.Same(inactive.Table, hidden.GetLuaComponent("Made"));
        Assert.Null(hidden.GetLuaComponent("Other"));
        Assert.NotNull(LuaMonoBehaviour.FindMono("Made"));
    }

    [Fact]
    public void CreateWithoutATableReturnsNullAndTheComponentIsGoneAtTheEndOfTheFrame()
    {
        var go = new GameObject("C");
        Assert.Null(LuaMonoBehaviour.Create(go, "None"));
        // Create adds its component before the factory fails, so removal is only visible after the
        // frame has ended.
        world.Step();
        Assert.Empty(go.GetComponents<LuaMonoBehaviour>());
    }

    [Fact]
    public void DataLooksUpKeysAcrossArraysAndCountsArrayKeys()
    {
        var noTable = new GameObject("NoTable").AddComponent<LuaMonoBehaviour>();
        var data = new LuaMonoData
        {
            strings = [new() { key = "name", value = "x" }, new() { key = "_AY_two_words_1", value = "a" }],
            ints = [new() { key = "_AY_two_words_2", value = 2 }, new() { key = "_AY_two_words_4", value = 4 }, new() { key = "name", value = 9 }],
            bools = [new() { key = "flag", value = true }],
            luaMonos = [new() { key = "mono", value = noTable }],
        };
        // The key name sits in both strings and ints; the string wins, and the clash is logged as
        // an error.
        Assert.Equal("x", data.GetValue("name"));
        Assert.Equal(2, data.GetValue("_AY_two_words_2"));
        Assert.Equal(true, data.GetValue("flag"));
        // The key exists, but its component never got a Lua table, so HasValue is true while
        // GetValue gives null.
        Assert.True(data.HasValue("mono"));
        Assert.Null(data.GetValue("mono"));
        Assert.Null(data.GetValue("missing"));
        // Indices 1, 2 and 4 exist across two arrays, yet the count is 2: the gap at 3 ends it.
        Assert.Equal(2, data.GetArrayCount("two_words"));
        Assert.Equal(0, data.GetArrayCount("none"));
        Assert.Contains(world.Errors, e => e.Contains("\"name\" is present twice"));
    }

    /// <summary>
    /// The index follows the last underscore, so two_words keeps its own. A key with no digits, or
    /// with a number above int.MaxValue (2147483647), yields an empty name and 0.
    /// </summary>
    [Theory]
    [InlineData("_AY_two_words_12", "two_words", 12)]
    [InlineData("_AY_x_", "", 0)]
    [InlineData("_AY_x_99999999999", "", 0)]
    [InlineData("plain", "", 0)]
    public void ArrayKeysSplitIntoNameAndIndex(string key, string name, int index)
    {
        LuaMonoData.KeyToArray(key, out var n, out var i);
        Assert.Equal((name, index), (n, i));
        Assert.Equal("_AY_two_words_12", LuaMonoData.ArrayToKey("two_words", 12));
        // Lua gets exactly the name and the index.
        manager.lua!["key"] = key;
        // Both out parameters become Lua return values; select counts them, and the final call
        // expands to the name and index.
        Assert.Equal(new object?[] { 2.0, name, (double)index }, manager.lua.DoString("return select('#', LuaMonoData.KeyToArray(key)), LuaMonoData.KeyToArray(key)"));
    }
}
