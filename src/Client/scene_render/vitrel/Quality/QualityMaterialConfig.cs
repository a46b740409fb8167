using Engine.Core;
using Engine.Rendering;

namespace Vitrel;

/// <summary>The material a renderer takes at each quality, by key-referenced material fields.</summary>
public sealed class QualityMaterialConfig : EngineObject
{
    public string[]? matKeys;
    public UnreferenceMaterialField[]? matValues;
    [NonSerialized] private Dictionary<string, UnreferenceMaterialField>? lookup;

    /// <summary>Answers (quality, material) when the field has loaded; at once with no material for a quality without an entry.</summary>
    public void GetMaterial(string qualityName, Action<string, Material?> asynGet)
    {
        if (lookup is null)
        {
            lookup = new Dictionary<string, UnreferenceMaterialField>(StringComparer.Ordinal);
            if (matKeys is not null && matValues is not null)
                for (int i = 0; i < Math.Min(matKeys.Length, matValues.Length); i++) lookup[matKeys[i]] = matValues[i];
        }
        if (!lookup.TryGetValue(qualityName, out var field))
        {
            asynGet(qualityName, null);
            return;
        }
        field.GetAsset(m => asynGet(qualityName, m));
    }
}
