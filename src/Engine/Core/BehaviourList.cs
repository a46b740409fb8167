namespace Engine.Core;

/// <summary>
/// The behaviours that get one kind of update, in the order they woke. Removal leaves a hole
/// that is closed after the pass, so a pass is never disturbed by the callbacks it makes; items
/// added during a pass wait for the next one.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _passes;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b._listSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b._listSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b._listSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b._listSlots[_slot] = -1;
        _holes++;
        if (_passes == 0) Compact();
    }

    /// <summary>Calls the action on every started, active and enabled behaviour; each call is guarded.</summary>
    public void Run<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        _passes++;
        try
        {
            int n = _count;
            var items = _items;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b._started || !b._enableCalled) continue;
                try { call.Invoke(b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            if (--_passes == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b._listSlots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
