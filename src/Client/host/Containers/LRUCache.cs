namespace Game;

/// <summary>
/// Least-recently-used map. Beyond its capability a set evicts the oldest entries, or, with an
/// eviction predicate, the oldest entries the predicate accepts (possibly the entry just set) until
/// the capability is met; when too few may go, the cache stays above its capability.
/// </summary>
public class LRUCache<K, V>
    where K : notnull
{
    private readonly int capability;
    private readonly Dictionary<K, Entry> map = new();
    private readonly Entry head;
    private readonly Func<V, bool>? canRemove;
    private readonly Action<V>? onRemove;

    public LRUCache(int capability, Func<V, bool>? canRemove, Action<V>? onRemove)
    {
        this.capability = capability;
        this.canRemove = canRemove;
        this.onRemove = onRemove;
        head = new Entry();
        head.pre = head;
        head.next = head;
    }

    public V? this[K key]
    {
        get => Get(key);
        set => Set(key, value!);
    }

    public V? Get(K key)
    {
        if (!map.TryGetValue(key, out var entry))
            return default;
        MoveToHead(entry);
        return entry.val;
    }

    public void Set(K key, V val)
    {
        if (map.TryGetValue(key, out var entry))
        {
            entry.val = val;
            MoveToHead(entry);
        }
        else
        {
            entry = new Entry { key = key, val = val };
            map.Add(key, entry);
            AttachAtHead(entry);
        }

        if (map.Count <= capability)
            return;

        if (canRemove == null)
        {
            var last = head.pre;
            Detach(last);
            map.Remove(last.key);
            return;
        }

        for (var e = head.pre; e != head; )
        {
            var previous = e.pre;
            if (canRemove(e.val))
            {
                Detach(e);
                map.Remove(e.key);
                onRemove?.Invoke(e.val);
            }
            if (map.Count <= capability)
                break;
            e = previous;
        }
    }

    /// <summary>Whether the key is present; does not change the recency order.</summary>
    public bool ContainsKey(K key) => map.ContainsKey(key);

    private void AttachAtHead(Entry entry)
    {
        entry.pre = head;
        entry.next = head.next;
        head.next.pre = entry;
        head.next = entry;
    }

    private static void Detach(Entry entry)
    {
        entry.pre.next = entry.next;
        entry.next.pre = entry.pre;
    }

    private void MoveToHead(Entry entry)
    {
        Detach(entry);
        AttachAtHead(entry);
    }

    /// <summary>A node of the circular recency list; the sentinel has no key or value.</summary>
    public sealed class Entry
    {
        public K key = default!;
        public V val = default!;
        public Entry pre = null!;
        public Entry next = null!;
    }
}
