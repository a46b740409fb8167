using Engine.Core;

namespace Tavrin;

/// <summary>
/// Dictionary that the serializer stores as a key list and a value list. At run time the
/// dictionary is the truth; the lists hold data only between the serializer hooks.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IAuthoredCallbacks
    where TKey : notnull
{
    public SerializableDictionary() { }

    /// <summary>An empty dictionary that compares keys with <paramref name="comparer"/>.</summary>
    public SerializableDictionary(IEqualityComparer<TKey>? comparer)
        : base(comparer) { }

    [SerializeField]
    internal List<TKey> _keys = new();

    [SerializeField]
    internal List<TValue> _values = new();

    public void OnBeforeSerialize()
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
    /// Rebuilds the dictionary from the lists; surplus entries of the longer list are dropped. A
    /// duplicate key stops the rebuild with the dictionary's error and leaves the lists in place.
    /// </summary>
    public void OnAfterDeserialize()
    {
        Clear();
        int count = Math.Min(_keys.Count, _values.Count);
        for (int i = 0; i < count; i++)
            Add(_keys[i], _values[i]);
        _keys.Clear();
        _values.Clear();
    }

    void IAuthoredCallbacks.OnBeforeStore() => OnBeforeSerialize();

    void IAuthoredCallbacks.OnAfterLoad() => OnAfterDeserialize();
}
