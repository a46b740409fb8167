using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Shared material variants: one per (origin material, render queue, keyword set), a copy of the
/// origin with that queue (-1 keeps the origin's) and the named keywords of the set turned on.
/// Entries stay for the process; one whose material was destroyed is made again when asked for.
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

    private readonly Dictionary<Key, Material> variants = new(new KeyComparer());

    public int Count => variants.Count;

    public Material GetMaterial(Material origin, int renderQueue, ShaderKeywords keywords)
    {
        var key = new Key(origin.InstanceId, renderQueue, keywords);
        if (variants.TryGetValue(key, out var held))
        {
            if (held) return held;
            variants.Remove(key);
        }
        var variant = new Material(origin) { Name = origin.Name + " (Variant)" };
        if (renderQueue != -1) variant.RenderQueue = renderQueue;
        foreach (int index in keywords)
        {
            var name = ShaderKeywords.GetKeywordName(index);
            if (!string.IsNullOrEmpty(name)) variant.EnableKeyword(name);
        }
        variants[key] = variant;
        return variant;
    }
}
