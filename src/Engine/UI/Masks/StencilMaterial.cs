using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Copies of materials with stencil values, shared per (base material, stencil values) and given
/// back by count: the last release drops the copy.
/// </summary>
public static class StencilMaterial
{
    private readonly record struct Key(Material Base, int Ref, StencilOp Op, CompareFunction Comp, int ColorMask, int ReadMask, int WriteMask);

    private sealed class Entry
    {
        public required Material Material;
        public int Count;
    }

    private static readonly Dictionary<Key, Entry> Entries = new();
    private static readonly Dictionary<Material, Key> Keys = new(ReferenceEqualityComparer.Instance);

    public static int Count => Entries.Count;

    /// <summary>A copy of <paramref name="baseMaterial"/> with the stencil values; take one count on it.</summary>
    public static Material Add(Material baseMaterial, int stencilRef, StencilOp op, CompareFunction comp, int colorMask = 15, int readMask = 255, int writeMask = 255)
    {
        var key = new Key(baseMaterial, stencilRef, op, comp, colorMask, readMask, writeMask);
        if (!Entries.TryGetValue(key, out var e))
        {
            var m = new Material(baseMaterial) { Name = $"Stencil Id:{stencilRef}, Op:{op}, Comp:{comp}, ColorMask:{colorMask} ({baseMaterial.Name})" };
            m.SetInt("_Stencil", stencilRef);
            m.SetInt("_StencilOp", (int)op);
            m.SetInt("_StencilComp", (int)comp);
            m.SetInt("_StencilReadMask", readMask);
            m.SetInt("_StencilWriteMask", writeMask);
            m.SetInt("_ColorMask", colorMask);
            e = new Entry { Material = m };
            Entries[key] = e;
            Keys[m] = key;
        }
        e.Count++;
        return e.Material;
    }

    /// <summary>Gives one count back; materials not made here are ignored.</summary>
    public static void Remove(Material? material)
    {
        if (material is null || !Keys.TryGetValue(material, out var key)) return;
        var e = Entries[key];
        if (--e.Count > 0) return;
        Entries.Remove(key);
        Keys.Remove(material);
        EngineObjectDestroy(e.Material);
    }

    private static void EngineObjectDestroy(Material m) => Engine.Core.EngineObject.DestroyImmediate(m);
}
