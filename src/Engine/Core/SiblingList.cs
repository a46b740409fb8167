using System.Collections;

namespace Engine.Core;

/// <summary>An object that knows its slot in the one <see cref="SiblingList{T}"/> holding it.</summary>
internal interface ISibling
{
    int SiblingSlot { get; set; }
}

/// <summary>
/// The ordered children of a transform, or the root objects of a scene. Each item keeps its
/// slot, so removing one is O(1): it leaves a hole, and the holes are closed (order kept) at the
/// next read by index or enumeration, once for any number of removals. Appending is O(1);
/// inserting in the middle shifts as a list does. Enumerating while the list changes throws.
/// </summary>
internal sealed class SiblingList<T> : IReadOnlyList<T> where T : class, ISibling
{
    private T?[] items = new T?[4];
    private int end;
    private int holes;
    private int version;

    public int Count => end - holes;

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)end) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the {end} items.");
            return items[index]!;
        }
    }

    public void Add(T item)
    {
        if (end == items.Length)
        {
            // Closing a few holes would leave the array full again at once; grow instead.
            if (holes > end / 2) Compact();
            if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        items[end] = item;
        item.SiblingSlot = end;
        end++;
        version++;
    }

    /// <summary>Removes the item in O(1); false when the list does not hold it.</summary>
    public bool Remove(T item)
    {
        int slot = item.SiblingSlot;
        if ((uint)slot >= (uint)end || !ReferenceEquals(items[slot], item)) return false;
        items[slot] = null;
        item.SiblingSlot = -1;
        version++;
        if (slot == end - 1)
        {
            end--;
            while (holes > 0 && items[end - 1] is null)
            {
                end--;
                holes--;
            }
        }
        else
        {
            holes++;
        }
        return true;
    }

    public int IndexOf(T item)
    {
        Compact();
        int slot = item.SiblingSlot;
        return (uint)slot < (uint)end && ReferenceEquals(items[slot], item) ? slot : -1;
    }

    public void Insert(int index, T item)
    {
        Compact();
        if ((uint)index > (uint)end) throw new ArgumentOutOfRangeException(nameof(index));
        if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        for (int i = end; i > index; i--)
        {
            var moved = items[i - 1]!;
            items[i] = moved;
            moved.SiblingSlot = i;
        }
        items[index] = item;
        item.SiblingSlot = index;
        end++;
        version++;
    }

    public void RemoveAt(int index) => Remove(this[index]);

    public void Clear()
    {
        for (int i = 0; i < end; i++)
        {
            if (items[i] is { } item) item.SiblingSlot = -1;
        }
        Array.Clear(items, 0, end);
        end = holes = 0;
        version++;
    }

    public T[] ToArray()
    {
        Compact();
        var copy = new T[end];
        Array.Copy(items, copy, end);
        return copy;
    }

    public List<T> ToList() => new(ToArray());

    /// <summary>Closes the holes, keeping the order; the items' slots become their indexes.</summary>
    private void Compact()
    {
        if (holes == 0) return;
        int kept = 0;
        for (int i = 0; i < end; i++)
        {
            if (items[i] is not { } item) continue;
            items[kept] = item;
            item.SiblingSlot = kept;
            kept++;
        }
        Array.Clear(items, kept, end - kept);
        end = kept;
        holes = 0;
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly SiblingList<T> list;
        private readonly int version;
        private int index;

        internal Enumerator(SiblingList<T> list)
        {
            this.list = list;
            version = list.version;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The list changed while it was enumerated.");
            if (++index >= list.end) return false;
            Current = list.items[index]!;
            return true;
        }

        public void Reset() => index = -1;
        public void Dispose() { }
    }
}
