namespace Vitrel;

/// <summary>
/// The rendering library's serializable dictionary: a hash dictionary the serializer stores as the
/// lists <c>_keys</c> and <c>_values</c> (before-store fills them in enumeration order, after-load
/// rebuilds the pairs from them and empties them). It is the framework's container of the same
/// shape; the game's authored tables derive from it.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Tavrin.SerializableDictionary<TKey, TValue>
    where TKey : notnull
{
    public SerializableDictionary() { }

    public SerializableDictionary(IEqualityComparer<TKey> comparer)
        : base(comparer) { }
}
