using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Shared material variants: one per (origin material, render queue, keyword set), a copy of the
/// origin with that queue (-1 keeps the origin's) and the named keywords of the set turned on.
/// Entries stay for the process; one whose material was destroyed is made again when asked for.
/// Entries of origins that were destroyed (their bundle unloaded, say) can never be asked for
/// again, so they are dropped as the cache grows: it stays within twice its live entries however
/// often content is loaded and unloaded.
/// </summary>
public sealed class MaterialVariantCache : Singleton<MaterialVariantCache>
{
    public readonly struct Key(int originInstanceId, int renderQueue, ShaderKeywords keywords)
    {
        public readonly int originInstanceId = originInstanceId;
        public readonly int renderQueue = renderQueue;
        public readonly ShaderKeywords keywords = keywords;
    }

    public sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) => a.originInstanceId == b.originInstanceId && a.renderQueue == b.renderQueue && a.keywords == b.keywords;

        public int GetHashCode(Key k) => unchecked(((k.originInstanceId * 397) ^ k.renderQueue) * 397 ^ k.keywords.Bits);
    }

    private const int FirstTrimAt = 64;

    private readonly Dictionary<Key, (Material Origin, Material Variant)> variants = new(new KeyComparer());
    private readonly List<Key> deadKeys = new();
    private int trimAt = FirstTrimAt;

    public int Count => variants.Count;

    public Material GetMaterial(Material origin, int renderQueue, ShaderKeywords keywords)
    {
        var key = new Key(origin.InstanceId, renderQueue, keywords);
        if (variants.TryGetValue(key, out var held))
        {
            if (held.Variant) return held.Variant;
            variants.Remove(key);
        }
        if (variants.Count >= trimAt) TrimDeadOrigins();
        var variant = new Material(origin) { Name = origin.Name + " (Variant)" };
        if (renderQueue != -1) variant.RenderQueue = renderQueue;
        foreach (int index in keywords)
        {
            var name = ShaderKeywords.GetKeywordName(index);
            if (!string.IsNullOrEmpty(name)) variant.EnableKeyword(name);
        }
        variants[key] = (origin, variant);
        return variant;
    }

    /// <summary>Drops the entries whose origin is gone; the next trim waits until the cache has doubled.</summary>
    private void TrimDeadOrigins()
    {
        foreach (var (key, entry) in variants)
            if (!entry.Origin) deadKeys.Add(key);
        foreach (var key in deadKeys) variants.Remove(key);
        deadKeys.Clear();
        trimAt = Math.Max(FirstTrimAt, 2 * variants.Count);
    }
}
