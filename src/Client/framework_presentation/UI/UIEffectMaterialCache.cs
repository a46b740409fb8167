using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// The grey, blur and flash-mask materials shared by every UI graphic with the same setting,
/// counted: a get adds one holder, a release takes one away and the last release destroys the
/// material. Values are taken as 8 bits.
/// </summary>
public static class UIEffectMaterialCache
{
    public const string GrayscaleKeyword = "GRAYSCALE_LERP";

    /// <summary>One shared material and how many holders it has.</summary>
    public sealed class Entry
    {
        public Material? material;
        public int count;
    }

    public struct FlashMaskKey
    {
        public int textureId;
        public byte speed;

        public FlashMaskKey(int textureId, byte speed)
        {
            this.textureId = textureId;
            this.speed = speed;
        }
    }

    public sealed class FlashMaskKeyComparer : IEqualityComparer<FlashMaskKey>
    {
        public bool Equals(FlashMaskKey x, FlashMaskKey y) => x.textureId == y.textureId && x.speed == y.speed;
        public int GetHashCode(FlashMaskKey key) => key.textureId * 397 ^ key.speed;
    }

    private static readonly Dictionary<byte, Entry> grays = new();
    private static readonly Dictionary<byte, Entry> blurs = new();
    private static readonly Dictionary<FlashMaskKey, Entry> flashes = new(new FlashMaskKeyComparer());

    public static Material GetGrayscale(int value)
    {
        byte g = (byte)value;
        return Get(grays, g, () =>
        {
            var m = Make(UIShaders.GrayscaleName);
            if (g != 0)
            {
                m.EnableKeyword(GrayscaleKeyword);
                m.SetFloat("_GrayLerp", g / 255f);
            }
            return m;
        });
    }

    public static void ReleaseGrayscale(int value) => Release(grays, (byte)value);

    public static Material GetBlur(int value)
    {
        byte b = (byte)value;
        return Get(blurs, b, () => Blur(b * 0.05f / 255f));
    }

    public static void ReleaseBlur(int value) => Release(blurs, (byte)value);

    /// <summary>The flash material for a mask texture and speed: the blur look at a distance of speed / 255 (the mask is not handed to it).</summary>
    public static Material GetFlashMask(Texture texture, int speed)
    {
        byte s = (byte)speed;
        return Get(flashes, new FlashMaskKey(texture.InstanceId, s), () => Blur(s / 255f));
    }

    public static void ReleaseFlashMask(Texture texture, int speed) => Release(flashes, new FlashMaskKey(texture.InstanceId, (byte)speed));

    /// <summary>The entries alive now (for diagnostics and tests).</summary>
    public static Entry? FindGrayscale(int value) => grays.GetValueOrDefault((byte)value);
    public static Entry? FindBlur(int value) => blurs.GetValueOrDefault((byte)value);
    public static Entry? FindFlashMask(Texture texture, int speed) => flashes.GetValueOrDefault(new FlashMaskKey(texture.InstanceId, (byte)speed));

    private static Material Blur(float distance)
    {
        var m = Make(UIShaders.BlurName);
        m.SetFloat("_Distance", distance);
        return m;
    }

    private static Material Make(string shaderName)
    {
        UIShaders.Register();
        var shader = Shader.Find(shaderName) ?? UIShaders.DefaultMaterial.Shader;
        return new Material(shader) { Name = shaderName };
    }

    private static Material Get<TKey>(Dictionary<TKey, Entry> table, TKey key, Func<Material> make) where TKey : notnull
    {
        if (table.TryGetValue(key, out var entry) && entry.material is { } held && held)
        {
            entry.count++;
            return held;
        }
        // A material destroyed behind the cache's back is made again; its holders still count,
        // so their releases cannot destroy the new one under the holder that gets it now.
        int holders = entry is not null ? Math.Max(0, entry.count) : 0;
        entry = new Entry { material = make(), count = holders + 1 };
        table[key] = entry;
        return entry.material;
    }

    private static void Release<TKey>(Dictionary<TKey, Entry> table, TKey key) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var entry)) return;
        if (--entry.count > 0) return;
        table.Remove(key);
        EngineObject.Destroy(entry.material);
    }
}
