using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Finds each uniform's value for one draw: the renderer's animated values, the slot's block, else the renderer's block, else the
/// material, else the built-ins, else the globals, else the shader's default. A texture's "_ST"
/// vector defaults to (1, 1, 0, 0); a texture left unset or destroyed gets its default plain texture.
/// </summary>
internal sealed class DrawResolver
{
    private PropertyValue[] _values = new PropertyValue[32];
    private ValueSource[] _sources = new ValueSource[32];
    public readonly BuiltinValues Builtins = new();

    public (PropertyValue[] Values, ValueSource[] Sources) Resolve(ShaderVariant variant, PropertySheet? animated, PropertySheet? slot, PropertySheet? block, Material material)
    {
        var uniforms = variant.Uniforms;
        if (_values.Length < uniforms.Count)
        {
            _values = new PropertyValue[uniforms.Count * 2];
            _sources = new ValueSource[uniforms.Count * 2];
        }
        var shader = variant.Shader;
        for (int i = 0; i < uniforms.Count; i++)
        {
            int id = uniforms[i].Id;
            PropertyValue v;
            ValueSource s;
            if (animated is not null && animated.TryGet(id, out v)) s = ValueSource.Animated;
            else if (slot is not null && slot.TryGet(id, out v)) s = ValueSource.SlotBlock;
            else if (block is not null && block.TryGet(id, out v)) s = ValueSource.RendererBlock;
            else if (material.Sheet.TryGet(id, out v)) s = ValueSource.Material;
            else if (Builtins.TryGet(id, out v)) s = ValueSource.Builtin;
            else if (ShaderGlobals.Values.TryGet(id, out v)) s = ValueSource.Global;
            else
            {
                s = ValueSource.ShaderDefault;
                v = Default(shader, uniforms[i]);
            }
            if (v.Texture is { _destroyed: true })
            {
                // A destroyed texture has given its device texture back: it draws as the plain default, never uploaded again.
                s = ValueSource.ShaderDefault;
                v = Default(shader, uniforms[i]);
            }
            _values[i] = v;
            _sources[i] = s;
        }
        return (_values, _sources);
    }

    private static PropertyValue Default(Shader shader, UniformInfo u)
    {
        if (shader.TryGetDefault(u.Id, out var d))
        {
            return d.Type == ShaderValueKind.Texture
                ? PropertyValue.Tex(u.IsCube ? null : PlainTextures.Get(d.DefaultTexture))
                : new PropertyValue(d.Type, d.Value, Matrix4x4.Identity, null);
        }
        if (u.Name.EndsWith("_ST", StringComparison.Ordinal)) return PropertyValue.Vec(new Vector4(1, 1, 0, 0));
        if (u.IsSampler) return PropertyValue.Tex(u.IsCube ? null : PlainTextures.Get("white"));
        if (u.GlslType == "mat4") return PropertyValue.Mat(Matrix4x4.Identity);
        return PropertyValue.Vec(Vector4.Zero);
    }
}
