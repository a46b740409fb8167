using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The authored data of a Lua-driven component: typed key/value lists whose keys are unique
/// across the record. An array named N is stored as the keys "_AY_N_1", "_AY_N_2", ... The
/// lookup table is built on first use and not rebuilt.
/// </summary>
[Serializable]
[LuaClass]
public sealed partial class LuaMonoData
{
    private static readonly Regex arrayKey = new(@"^_AY_(\w+)_(\d+)$", RegexOptions.CultureInvariant);

    [LuaHide] public Object[]? objects;
    [LuaHide] public String[]? strings;
    [LuaHide] public Int[]? ints;
    [LuaHide] public Bool[]? bools;
    [LuaHide] public LuaMono[]? luaMonos;

    [NonSerialized]
    private Dictionary<string, object?>? lookup;

    public object? GetValue(string key) => Lookup.TryGetValue(key ?? string.Empty, out var v) ? v : null;

    [LuaHide]
    public bool HasValue(string key) => Lookup.ContainsKey(key ?? string.Empty);

    /// <summary>n such that the array keys of the name with the indices 1 to n are present and n + 1 is not.</summary>
    public int GetArrayCount(string key)
    {
        int n = 0;
        while (Lookup.ContainsKey(ArrayToKey(key, n + 1)))
            n++;
        return n;
    }

    public static string ArrayToKey(string arrName, int index) => string.Format("_AY_{0}_{1}", arrName, index);

    public static bool IsArrayKey(string key) => key is not null && arrayKey.IsMatch(key);

    /// <summary>
    /// The name and index of an array key; otherwise the empty text and 0 (also for an index too
    /// large for int32). Lua gets the two values: <c>local name, index = LuaMonoData.KeyToArray(key)</c>.
    /// </summary>
    public static void KeyToArray(string key, out string arrName, out int index)
    {
        var m = key is null ? Match.Empty : arrayKey.Match(key);
        if (m.Success && int.TryParse(m.Groups[2].Value, out index))
        {
            arrName = m.Groups[1].Value;
            return;
        }
        arrName = string.Empty;
        index = 0;
    }

    [LuaHide]
    public void logAllField()
    {
        var text = new StringBuilder("LuaMonoData:\n");
        foreach (var pair in Lookup)
            text.AppendFormat("[{0}]=[{1}],[{2}]\n", pair.Key, pair.Value, pair.Value?.GetType().Name);
        Log.Error(text.ToString());
    }

    private Dictionary<string, object?> Lookup => lookup ??= Build();

    private Dictionary<string, object?> Build()
    {
        var table = new Dictionary<string, object?>();
        void Add(string? key, object? value)
        {
            if (key is null)
            {
                Log.Error("LuaMonoData: an entry without a key is skipped");
                return;
            }
            if (!table.TryAdd(key, value))
                Log.Error($"LuaMonoData: the key \"{key}\" is present twice; the first value is kept");
        }
        foreach (var e in strings ?? []) if (e is not null) Add(e.key, e.value);
        foreach (var e in ints ?? []) if (e is not null) Add(e.key, e.value);
        foreach (var e in objects ?? []) if (e is not null) Add(e.key, e.value is LuaMonoBehaviour mono ? mono.Table : e.value);
        foreach (var e in bools ?? []) if (e is not null) Add(e.key, e.value);
        foreach (var e in luaMonos ?? []) if (e is not null) Add(e.key, IsAlive(e.value) ? e.value!.Table : null);
        return table;
    }

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
