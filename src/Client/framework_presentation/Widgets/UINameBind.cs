using Engine.Core;

namespace Tavrin;

/// <summary>
/// A named list of widgets. <see cref="Find"/> looks names up in a table built from the list on
/// first use; the list stays beside it, so sorting, searching and listing go on working.
/// </summary>
public sealed class UINameBind : Behaviour
{
    [Serializable]
    public sealed class BindPair
    {
        public string Name = "";
        public GameObject? Widget;
    }

    public BindPair[]? binds = [];
    [NonSerialized] private Dictionary<string, GameObject?>? lookup;

    public GameObject? Find(string key)
    {
        if (lookup is null)
        {
            lookup = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
            foreach (var pair in binds ?? [])
            {
                if (pair is null) continue;
                var name = pair.Name ?? "";
                // The first of a repeated name is kept.
                if (!lookup.TryAdd(name, pair.Widget))
                    Log.Error($"Assertion failed: UINameBind on '{GameObject.Name}' names '{name}' more than once; the first is kept.");
            }
        }
        return key is not null && lookup.TryGetValue(key, out var widget) ? widget : null;
    }

    /// <summary>Sorts the list by name (culture-aware; equal names in no set order).</summary>
    public void Sort()
    {
        if (binds is null) return;
        Array.Sort(binds, (a, b) => string.Compare(a?.Name, b?.Name, StringComparison.CurrentCulture));
    }

    /// <summary>The pairs whose name starts with <paramref name="key"/>, in list order.</summary>
    public BindPair[] Search(string key)
    {
        if (binds is null) return [];
        return binds.Where(p => p is not null && (p.Name ?? "").StartsWith(key ?? "", StringComparison.CurrentCulture)).ToArray();
    }

    public BindPair[]? GetAllKeys() => binds;

    public int KeyCount => binds?.Length ?? 0;
}
