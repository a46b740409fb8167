using System.Runtime.CompilerServices;

namespace Engine.Scripting.Native;

/// <summary>
/// Small numbers that native code names host objects by (a host function's callable, a direct
/// member); the numbers of removed items are handed out again. States on different threads add
/// and remove at the same time, so both take a lock; a read takes none (an id is only read by the
/// state that was given it).
/// </summary>
internal sealed class LuaIdTable<T> where T : class
{
    private T?[] items;
    private readonly Stack<int> free = new();
    private int next = 1;

    public LuaIdTable(int capacity) => items = new T?[capacity];

    /// <summary>The item of an id, or null for an id that names none.</summary>
    public T? this[nint id]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var a = items;
            return (nuint)id < (nuint)a.Length ? a[id] : null;
        }
    }

    public int Add(T item)
    {
        lock (free)
        {
            int id = free.Count > 0 ? free.Pop() : next++;
            if (id >= items.Length)
            {
                // A reader may hold the old array: it is copied, not changed, and only then replaced.
                var grown = new T?[items.Length * 2];
                Array.Copy(items, grown, items.Length);
                grown[id] = item;
                items = grown;
            }
            else items[id] = item;
            return id;
        }
    }

    /// <summary>Removes every item that matches, telling <paramref name="removed"/> of each.</summary>
    public void RemoveWhere(Func<T, bool> match, Action<T>? removed = null)
    {
        lock (free)
        {
            for (int i = 1; i < next; i++)
            {
                if (items[i] is { } item && match(item))
                {
                    items[i] = null;
                    removed?.Invoke(item);
                    free.Push(i);
                }
            }
        }
    }
}
