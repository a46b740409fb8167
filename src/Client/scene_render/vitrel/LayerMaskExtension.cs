using Engine.Core;

namespace Vitrel;

/// <summary>Layer-mask helpers.</summary>
public static class LayerMaskExtension
{
    /// <summary>True when the mask already has bit (layer &amp; 31).</summary>
    public static bool Contains(this LayerMask layerMask, int layer) => (layerMask.Value | (1 << (layer & 31))) == layerMask.Value;

    /// <summary>The mask of the named layers among the given indices (an index without a name adds nothing).</summary>
    public static int GetMask(params int[] layers)
    {
        var names = new List<string>(layers.Length);
        foreach (int l in layers)
        {
            var name = LayerMask.LayerToName(l);
            if (!string.IsNullOrEmpty(name)) names.Add(name);
        }
        return LayerMask.GetMask(names.ToArray());
    }
}
