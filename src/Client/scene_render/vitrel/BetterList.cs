using System.Collections;

namespace Vitrel;

/// <summary>
/// A growable array list whose storage is public: <see cref="buffer"/> (null until the first
/// growth; its length is the capacity) and <see cref="size"/> (slots in use).
/// </summary>
public class BetterList<T> : IEnumerable<T>
{
    /// <summary>Order of two elements: a positive result sorts <paramref name="left"/> after <paramref name="right"/>.</summary>
    public delegate int CompareFunc(T left, T right);

    public T[]? buffer;
    public int size;

    /// <summary>The element at i; the caller keeps 0 &lt;= i &lt; size.</summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length) AllocateMore(0);
        buffer![size++] = item;
    }

    /// <summary>Inserts at index, shifting the rest up; an index outside 0..size-1 appends.</summary>
    public void Insert(int index, T item)
    {
        if (buffer is null || size == buffer.Length) AllocateMore(0);
        if (index > -1 && index < size)
        {
            for (int i = size; i > index; --i) buffer![i] = buffer[i - 1];
            buffer![index] = item;
            ++size;
        }
        else
        {
            Add(item);
        }
    }

    /// <summary>Linear search by the stored elements' own equality (they must not be null).</summary>
    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item)
    {
        if (buffer is null) return -1;
        for (int i = 0; i < size; i++)
            if (buffer[i]!.Equals(item)) return i;
        return -1;
    }

    public bool Remove(T item)
    {
        if (buffer is null) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
        {
            if (comparer.Equals(buffer[i], item))
            {
                RemoveSlot(i);
                return true;
            }
        }
        return false;
    }

    public void RemoveAt(int index)
    {
        if (index < 0 || buffer is null || index >= size) return;
        RemoveSlot(index);
    }

    private void RemoveSlot(int index)
    {
        --size;
        buffer![index] = default!;
        for (int i = index; i < size; i++) buffer[i] = buffer[i + 1];
        buffer[size] = default!;
    }

    /// <summary>Takes the last element off; the default value when the list is empty.</summary>
    public T Pop()
    {
        if (buffer is null || size == 0) return default!;
        var item = buffer[--size];
        buffer[size] = default!;
        return item;
    }

    /// <summary>Sets the element count to n, growing the storage when needed.</summary>
    public void Resize(int n)
    {
        if (size < n) AllocateMore(n);
        size = n;
    }

    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    /// <summary>Shrinks the storage to exactly the elements in use (none: no storage).</summary>
    public void Trim()
    {
        if (size <= 0)
        {
            buffer = null;
            return;
        }
        if (size < buffer!.Length)
        {
            var trimmed = new T[size];
            Array.Copy(buffer, trimmed, size);
            buffer = trimmed;
        }
    }

    /// <summary>Trims and returns the storage itself (null for an empty list): the caller and the list share it.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>Stable bubble sort whose start moves up past the sorted front.</summary>
    public void Sort(CompareFunc comparer)
    {
        int start = 0;
        int max = size - 1;
        bool changed = true;
        while (changed)
        {
            changed = false;
            if (start >= max) return;
            for (int i = start; i < max; ++i)
            {
                if (comparer(buffer![i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    /// <summary>Yields the elements while the position is below the current size (re-read each step); cannot be restarted.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        if (buffer is null) yield break;
        for (int i = 0; i < size; ++i) yield return buffer[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Growth: 32 or double for an append; for a target n, doubling from the capacity (16 without storage) until it holds n.</summary>
    private void AllocateMore(int target)
    {
        int capacity;
        if (target <= 0)
        {
            capacity = buffer is null ? 32 : Math.Max(buffer.Length << 1, 32);
        }
        else
        {
            if (buffer is not null && buffer.Length >= target) return;
            capacity = buffer?.Length ?? 16;
            do capacity <<= 1;
            while (capacity < target);
        }
        var grown = new T[capacity];
        if (buffer is not null && size > 0) buffer.CopyTo(grown, 0);
        buffer = grown;
    }
}
