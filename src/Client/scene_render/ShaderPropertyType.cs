using Engine.Core;

namespace Game;

/// <summary>
/// The scene's table of shader property value types (float, texture or vector by name), used
/// when material values are copied into a renderer's value block.
/// </summary>
public sealed class ShaderPropertyType : MonoSingleton<ShaderPropertyType>
{
    /// <summary>Value type of a shader property.</summary>
    public enum Type
    {
        None = 0,
        Float = 1,
        Texture = 2,
        Vector = 3,
    }

    public ShaderPropertyTypeData? data;

    /// <summary>
    /// The authored type of a property; <see cref="Type.None"/> (logged as an error) when the table
    /// lacks it, holds it as None, or no table is in the scene.
    /// </summary>
    public static Type GetPropertyType(string name)
    {
        var instance = Singleton();
        var type = IsAlive(instance) && instance.data is not null ? instance.data.getType(name) : Type.None;
        if (type == Type.None) Log.Error(string.Format("ShaderPropertyType:GetPropertyType GetERROR name={0}", name));
        return type;
    }
}
