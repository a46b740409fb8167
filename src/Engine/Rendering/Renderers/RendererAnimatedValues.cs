using System.Numerics;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>
/// Material values animated by clips ("material._Color.r", "material._Cutoff"): they live in a
/// renderer-wide layer of their own, asked before the property blocks and the materials, so a
/// script's <see cref="SetPropertyBlock(MaterialPropertyBlock?)"/> neither sees nor clears them and
/// the materials themselves are never changed. A value a clip starts animating begins as the first
/// material's value (its shader's default when the material does not set it; a texture's "_ST"
/// as (1, 1, 0, 0), anything else 0); the player that wrote it drops it again when it is disabled.
/// </summary>
public abstract partial class Renderer : IPropertyAnimationTarget
{
    private const string MaterialPrefix = "material.";
    private PropertySheet? _animated;

    internal PropertySheet? AnimatedBlock => _animated is { Count: > 0 } ? _animated : null;

    /// <summary>True while a clip holds at least one animated material value on this renderer.</summary>
    public bool HasAnimatedProperties => _animated is { Count: > 0 };

    /// <summary>The animated value of a material property, when a clip holds one.</summary>
    public bool TryGetAnimatedProperty(string name, out Vector4 value)
    {
        value = default;
        if (_animated is null || !_animated.TryGet(PropertyIds.Get(name), out var v)) return false;
        value = v.Vector;
        return true;
    }

    bool IPropertyAnimationTarget.TryGetAnimatedFloat(string property, out float value)
    {
        value = 0f;
        if (!Parse(property, out int id, out int channel)) return false;
        var current = _animated is not null && _animated.TryGet(id, out var v) ? v : BaseValue(id, channel);
        value = Channel(current.Vector, channel < 0 ? 0 : channel);
        return true;
    }

    bool IPropertyAnimationTarget.TrySetAnimatedFloat(string property, float value)
    {
        if (!Parse(property, out int id, out int channel)) return false;
        _animated ??= new PropertySheet();
        var current = _animated.TryGet(id, out var v) ? v : BaseValue(id, channel);
        var vector = current.Vector;
        SetChannel(ref vector, channel < 0 ? 0 : channel, value);
        _animated.Set(id, new PropertyValue(current.Type, vector, default, null));
        return true;
    }

    bool IPropertyAnimationTarget.DropAnimatedFloat(string property)
    {
        if (_animated is null || !Parse(property, out int id, out _)) return false;
        return _animated.Remove(id);
    }

    /// <summary>"material.NAME" or "material.NAME.C" with C one of r g b a / x y z w (-1: no channel).</summary>
    private static bool Parse(string property, out int id, out int channel)
    {
        id = 0;
        channel = -1;
        if (!property.StartsWith(MaterialPrefix, StringComparison.Ordinal)) return false;
        var name = property.AsSpan(MaterialPrefix.Length);
        int dot = name.LastIndexOf('.');
        if (dot >= 0 && dot == name.Length - 2)
        {
            channel = name[^1] switch { 'r' or 'x' => 0, 'g' or 'y' => 1, 'b' or 'z' => 2, 'a' or 'w' => 3, _ => -1 };
            if (channel < 0) return false;
            name = name[..dot];
        }
        if (name.Length == 0 || name.Contains('.')) return false;
        id = PropertyIds.Get(name.ToString());
        return true;
    }

    /// <summary>Where an animated value starts: the first material that has the property, else a value of the kind the name implies.</summary>
    private PropertyValue BaseValue(int id, int channel)
    {
        foreach (var m in _shared)
        {
            if (m is null || !m) continue;
            if (m.Sheet.TryGet(id, out var v) && v.Type is not (ShaderValueKind.Texture or ShaderValueKind.Matrix)) return v;
            if (m.Shader.TryGetDefault(id, out var d) && d.Type is not (ShaderValueKind.Texture or ShaderValueKind.Matrix))
                return new PropertyValue(d.Type, d.Value, default, null);
        }
        if (channel < 0) return PropertyValue.Float(0f);
        // A texture's scale and offset draw as (1, 1, 0, 0) when nothing sets them.
        return PropertyValue.Vec(PropertyIds.NameOf(id).EndsWith("_ST", StringComparison.Ordinal) ? new Vector4(1, 1, 0, 0) : Vector4.Zero);
    }

    private static float Channel(Vector4 v, int c) => c switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    private static void SetChannel(ref Vector4 v, int c, float x)
    {
        switch (c)
        {
            case 0: v.X = x; break;
            case 1: v.Y = x; break;
            case 2: v.Z = x; break;
            default: v.W = x; break;
        }
    }
}
