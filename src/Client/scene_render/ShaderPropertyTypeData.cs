using Engine.Core;

namespace Game;

/// <summary>
/// Authored data asset (a bundle's ".asset" record): shader property name to its value type.
/// The scene's <see cref="ShaderPropertyType"/> refers to it.
/// </summary>
public sealed class ShaderPropertyTypeData : EngineObject
{
    /// <summary>The authored table's form.</summary>
    [Serializable]
    public class DataDic : Vitrel.SerializableDictionary<string, ShaderPropertyType.Type>
    {
    }

    public DataDic data = new();

    /// <summary>The table's type for the name; None when it is not in the table.</summary>
    public ShaderPropertyType.Type getType(string name) => data.TryGetValue(name, out var t) ? t : ShaderPropertyType.Type.None;
}
