using Engine.Core;

namespace Vitrel;

/// <summary>
/// A sorted dictionary (ascending keys by the key type's default comparer) that the serializer
/// stores as the lists <c>_keys</c> and <c>_values</c>, filled in key order before a store and
/// emptied after a load has rebuilt the pairs from them.
/// </summary>
[Serializable]
public class SortedSerializableDictionary<TKey, TValue> : SortedDictionary<TKey, TValue>, IAuthoredCallbacks
    where TKey : notnull
{
    [SerializeField]
    internal List<TKey> _keys = new();

    [SerializeField]
    internal List<TValue> _values = new();

    public void OnBeforeStore()
    {
        _keys = new List<TKey>(Count);
        _values = new List<TValue>(Count);
        foreach (var pair in this)
        {
            _keys.Add(pair.Key);
            _values.Add(pair.Value);
        }
    }

    /// <summary>
    /// Rebuilds the pairs from the lists up to the shorter one's length, then empties both. A
    /// repeated key stops it with the dictionary's duplicate-key error and leaves the lists as they are.
    /// </summary>
    public void OnAfterLoad()
    {
        Clear();
        int count = Math.Min(_keys.Count, _values.Count);
        for (int i = 0; i < count; i++) Add(_keys[i], _values[i]);
        _keys.Clear();
        _values.Clear();
    }
}
