namespace Engine.UI;

/// <summary>Keeps the texts of each font, so a font whose atlas was rebuilt refreshes them all.</summary>
public static class FontUpdateTracker
{
    private static readonly Dictionary<Font, HashSet<Text>> Tracked = new(ReferenceEqualityComparer.Instance);

    public static void TrackText(Text t)
    {
        if (t.font is not { } f) return;
        if (!Tracked.TryGetValue(f, out var set)) Tracked[f] = set = new HashSet<Text>(ReferenceEqualityComparer.Instance);
        set.Add(t);
    }

    public static void UntrackText(Text t)
    {
        foreach (var (f, set) in Tracked.ToArray())
        {
            set.Remove(t);
            if (set.Count == 0) Tracked.Remove(f);
        }
    }

    /// <summary>Marks every live text of the font for a new layout and mesh.</summary>
    private static void RebuildForFont(Font f)
    {
        if (!Tracked.TryGetValue(f, out var set)) return;
        foreach (var t in set.ToArray())
        {
            if (!t) { set.Remove(t); continue; }
            t.FontTextureChanged();
        }
    }

    internal static void Refresh(Font f) => RebuildForFont(f);
}
