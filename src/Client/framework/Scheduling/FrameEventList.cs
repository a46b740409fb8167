namespace Tavrin;

/// <summary>
/// The frame event's subscribers with the behaviour of a multicast delegate: an invocation calls
/// those subscribed when it began, in subscription order; one added during it is first called by
/// the next invocation; one removed during it is still called if its turn has not come. Removing
/// takes out the last occurrence of an equal action (same target and operation). Unlike a
/// multicast delegate, adding and removing cost no copy of the whole list, so thousands of timers
/// can come and go in one frame.
/// One-shot timers take part in the same order as timer entries: no action to compare, removed
/// by their slot, ticked directly, and skipped once removed (a removed timer's tick does nothing,
/// and skipping it keeps a timer object handed out again in this invocation from being counted
/// down through its old entry).
/// </summary>
internal sealed class FrameEventList
{
    private struct Entry
    {
        public Action? Action;
        public Timer? Timer;
        public int PreviousSame;
        public bool Removed;
    }

    private readonly Dictionary<Action, int> lastIndex = new();
    private Entry[] entries = new Entry[16];
    private int count;
    private int removed;
    private int invoking;

    public bool HasSubscribers => count - removed > 0;

    public void Add(Action? action)
    {
        if (action is null)
            return;
        if (count == entries.Length)
            Array.Resize(ref entries, count * 2);
        entries[count] = new Entry
        {
            Action = action,
            PreviousSame = lastIndex.TryGetValue(action, out int previous) ? previous : -1,
        };
        lastIndex[action] = count;
        count++;
    }

    /// <summary>Subscribes a one-shot timer's tick; its slot is kept up to date in <see cref="Timer.slot"/>.</summary>
    public void Add(Timer timer)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count * 2);
        entries[count] = new Entry { Timer = timer, PreviousSame = -1 };
        timer.slot = count;
        count++;
    }

    /// <summary>Unsubscribes the timer entry in that slot.</summary>
    public void Remove(Timer timer)
    {
        ref var entry = ref entries[timer.slot];
        if (entry.Removed || entry.Timer != timer)
            return;
        entry.Removed = true;
        removed++;
    }

    public void Remove(Action? action)
    {
        if (action is null || !lastIndex.TryGetValue(action, out int index))
            return;
        ref var entry = ref entries[index];
        entry.Removed = true;
        removed++;
        if (entry.PreviousSame < 0)
            lastIndex.Remove(action);
        else
            lastIndex[action] = entry.PreviousSame;
    }

    /// <summary>Calls the current subscribers in order; an exception ends the invocation.</summary>
    public void Invoke()
    {
        if (invoking == 0 && removed > 0)
            Compact();
        int end = count;
        float deltaTime = Engine.Core.Time.DeltaTime;
        invoking++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                ref readonly var entry = ref entries[i];
                if (entry.Timer is { } timer)
                {
                    if (!entry.Removed)
                        timer.Tick(deltaTime);
                }
                else
                {
                    entry.Action!();
                }
            }
        }
        finally
        {
            invoking--;
        }
    }

    private void Compact()
    {
        lastIndex.Clear();
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Removed)
                continue;
            if (entries[i].Timer is { } timer)
            {
                entries[kept] = new Entry { Timer = timer, PreviousSame = -1 };
                timer.slot = kept;
                kept++;
                continue;
            }
            var action = entries[i].Action!;
            entries[kept] = new Entry
            {
                Action = action,
                PreviousSame = lastIndex.TryGetValue(action, out int previous) ? previous : -1,
            };
            lastIndex[action] = kept;
            kept++;
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
        removed = 0;
    }
}
