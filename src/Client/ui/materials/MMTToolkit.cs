/*
 * Supports the variant cache of UIMaterialModifier: the comparer decides which graphics share a
 * material, SetParam sets up the material of a new cache entry, and CopyStencil brings over the
 * stencil values, which SetParam leaves out. Comparer and SetParam must agree: a mask colour, clip
 * size or atlas texture counts only while its flag is on, so a new key part needs handling in
 * both.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Key equality of the shared UI variants and the writing of a key into a material.</summary>
[Engine.Scripting.LuaClass]
public static class MMTToolkit
{
    public const string ShaderName = "UI/Standard";
    private static readonly KeyEqualityComparer Comparer = new();
    internal static readonly string[] StencilNames = ["_StencilComp", "_Stencil", "_StencilOp", "_StencilWriteMask", "_StencilReadMask"];

    public static KeyEqualityComparer GetKeyComparer() => Comparer;

    /// <summary>Keys are equal part by part; parts that are off are not compared; every hash is -1.</summary>
    public sealed class KeyEqualityComparer : IEqualityComparer<MMTProcesserKey>
    {
        /// <summary>
        /// Compared with squared distances, so it allows a distance of about 0.00001; colours 0.001
        /// apart in one channel give 0.000001 and count as different.
        /// </summary>
        private const float Tolerance = 9.99999944e-11f;

        public bool Equals(MMTProcesserKey a, MMTProcesserKey b)
        {
            if (a.grayOn != b.grayOn) return false;
            if (a.grayOn && Dist(a.grayMaskColor.ToVector4(), b.grayMaskColor.ToVector4()) >= Tolerance) return false;
            if (a.softClipOn != b.softClipOn) return false;
            if (a.softClipOn && Dist(a.softClipSize, b.softClipSize) >= Tolerance) return false;
            if (a.richTextOn != b.richTextOn) return false;
            if (a.richTextOn && (!Same(a.richTextAtlasTexture1, b.richTextAtlasTexture1) || !Same(a.richTextAtlasTexture2, b.richTextAtlasTexture2)
                || !Same(a.richTextAtlasTexture3, b.richTextAtlasTexture3))) return false;
            if (a.modelShow != b.modelShow) return false;
            return a.stencilComp == b.stencilComp && a.stencil == b.stencil && a.stencilOp == b.stencilOp
                && a.stencilWriteMask == b.stencilWriteMask && a.stencilReadMask == b.stencilReadMask;
        }

        /// <summary>
        /// Keys that differ within the tolerance are equal and must hash alike, which a hash of
        /// their values could not ensure. The constant puts all keys in one bucket, so a lookup
        /// compares them one by one through Equals.
        /// </summary>
        public int GetHashCode(MMTProcesserKey key) => -1;

        private static float Dist(System.Numerics.Vector4 a, System.Numerics.Vector4 b) => System.Numerics.Vector4.DistanceSquared(a, b);

        private static bool Same(Texture? a, Texture? b)
        {
            bool aGone = a is null || !a, bGone = b is null || !b;
            // A missing texture and a destroyed one count as the same; a missing one never equals
            // a live one.
            if (aGone || bGone) return aGone && bGone;
            return ReferenceEquals(a, b);
        }
    }

    /// <summary>Writes a key's keywords and values into a material.</summary>
    public static void SetParam(MMTProcesserKey key, Material material)
    {
        // Each flag is written in its off state too, because a pooled material still carries the
        // keywords of the key it served before.
        if (key.grayOn) { material.EnableKeyword("UI_GRAY"); material.SetColor("_GrayMaskColor", key.grayMaskColor); }
        else material.DisableKeyword("UI_GRAY");
        if (key.softClipOn) { material.EnableKeyword("UI_SOFT_CLIP"); material.SetVector("_SoftSize", key.softClipSize); }
        else material.DisableKeyword("UI_SOFT_CLIP");
        if (key.richTextOn)
        {
            material.EnableKeyword("UI_RICH_TEXT");
            if (key.richTextAtlasTexture1) material.SetTexture("_AtlasTex1", key.richTextAtlasTexture1);
            if (key.richTextAtlasTexture2) material.SetTexture("_AtlasTex2", key.richTextAtlasTexture2);
            if (key.richTextAtlasTexture3) material.SetTexture("_AtlasTex3", key.richTextAtlasTexture3);
        }
        else material.DisableKeyword("UI_RICH_TEXT");
        if (key.modelShow) { material.EnableKeyword("UI_MODEL_SHOW"); material.SetInt("_SrcBlend", 1); }
        else { material.DisableKeyword("UI_MODEL_SHOW"); material.SetInt("_SrcBlend", 5); }
    }

    /// <summary>Copies the five stencil values of <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static void CopyStencil(Material from, Material to)
    {
        // The key compares these same five values, so a name added here also needs a key field, a
        // read in UIMaterialModifier.ReadStencil and a comparison in Equals.
        foreach (var name in StencilNames) to.SetInt(Vitrel.ShaderPropertyIds.Get(name), from.GetInt(Vitrel.ShaderPropertyIds.Get(name)));
    }
}
