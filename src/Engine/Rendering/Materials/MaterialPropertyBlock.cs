using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Shader values laid over a renderer's materials for one draw without changing the materials:
/// set on a renderer as a whole or on one material slot of it.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet Sheet = new();

    public bool IsEmpty => Sheet.Count == 0;

    public void Clear() => Sheet.Clear();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Sheet.Set(id, PropertyValue.Float(value));
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Sheet.Set(id, PropertyValue.Int(value));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Sheet.Set(id, PropertyValue.Colour(value));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.Set(id, PropertyValue.Vec(value));
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Sheet.Set(id, PropertyValue.Mat(value));
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.Set(id, PropertyValue.Tex(value));

    public float GetFloat(int id) => Sheet.GetFloat(id);
    public Color GetColor(int id) => Color.FromVector4(Sheet.GetVector(id, Vector4.Zero));
    public Vector4 GetVector(int id) => Sheet.GetVector(id, Vector4.Zero);
    public Matrix4x4 GetMatrix(int id) => Sheet.TryGet(id, out var v) && v.Type == ShaderValueKind.Matrix ? v.Matrix : Matrix4x4.Identity;
    public Texture? GetTexture(int id) => Sheet.TryGet(id, out var v) ? v.Texture : null;
    public bool HasProperty(int id) => Sheet.Has(id);

    /// <summary>The block's values by property id.</summary>
    [Engine.Scripting.LuaHide]
    public IEnumerable<KeyValuePair<int, PropertyValue>> Values => Sheet.Entries;

    /// <summary>Copies another block's values into this one (replacing what it held).</summary>
    public void CopyFrom(MaterialPropertyBlock other) => Sheet.CopyFrom(other.Sheet);
}
