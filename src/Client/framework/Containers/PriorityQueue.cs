using System.Collections;

namespace Tavrin;

/// <summary>
/// Array-backed max-heap: <see cref="Top"/> is the element the comparer ranks highest. Position 0
/// is the root and its only child is position 1; the children of position i are 2i and 2i + 1.
/// </summary>
public class PriorityQueue<T> : IEnumerable<T>
{
    private const string EmptyMessage = "The PriorityQueue is empty.";

    private readonly IComparer<T> comparer;
    private T[] items;

    public PriorityQueue()
        : this(16, null)
    {
    }

    public PriorityQueue(int capacity)
        : this(capacity, null)
    {
    }

    public PriorityQueue(IComparer<T>? comparer)
        : this(16, comparer)
    {
    }

    public PriorityQueue(int capacity, IComparer<T>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.comparer = comparer ?? Comparer<T>.Default;
        items = new T[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The element at a heap position (heap order); bounded by the capacity, not by <see cref="Count"/>.</summary>
    public T this[int index] => items[index];

    public void Push(T v)
    {
        if (Count == items.Length)
            Array.Resize(ref items, Count * 2);
        items[Count] = v;
        SiftUp(Count++);
    }

    public T Pop()
    {
        T top = Top();
        Count--;
        items[0] = items[Count];
        if (Count > 0)
            SiftDown(0);
        return top;
    }

    public T Top()
    {
        if (Count > 0)
            return items[0];
        throw new InvalidOperationException(EmptyMessage);
    }

    /// <summary>Empties the queue; the array keeps its length and its references.</summary>
    public void Clear() => Count = 0;

    public Enumerator GetEnumerator() => new(items, Count);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void SiftUp(int i)
    {
        T e = items[i];
        while (i > 0)
        {
            int p = i / 2;
            if (comparer.Compare(e, items[p]) <= 0)
                break;
            items[i] = items[p];
            i = p;
        }
        items[i] = e;
    }

    private void SiftDown(int i)
    {
        T e = items[i];
        int c = 2 * i;
        while (c < Count)
        {
            int right = c | 1;
            if (right < Count && comparer.Compare(items[right], items[c]) > 0)
                c = right;
            if (comparer.Compare(e, items[c]) >= 0)
                break;
            items[i] = items[c];
            i = c;
            c = 2 * i;
        }
        items[i] = e;
    }

    /// <summary>Walks heap positions 0 to Count - 1 as captured when the enumerator was made.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly T[] items;
        private readonly int count;
        private int position;

        internal Enumerator(T[] items, int count)
        {
            this.items = items;
            this.count = count;
            position = -1;
        }

        public readonly T Current => items[position];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (count < position)
                return false;
            position++;
            return position < count;
        }

        public void Reset() => position = -1;

        public readonly void Dispose()
        {
        }
    }
}
