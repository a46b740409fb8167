/*
 * Pairs a shader with a sheet of values keyed by property id, a keyword set and an optional queue.
 * Overloads that take a name turn it into an id through PropertyIds and then go through the sheet.
 * Vector-based getters fall back from the sheet to the shader's default and then to a fixed value,
 * while textures, matrices and "_ST" vectors skip the shader's default. GetRenderState lays the
 * sheet's state values over each pass's own state and caches the results until the sheet's version
 * or the shader changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A shader with its values: typed properties by name or id (a texture's scale and offset live in
/// its "_ST" vector), keywords, render queue, and render state read from its properties.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Material : EngineObject
{
    internal readonly PropertySheet Sheet = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    /// <summary>
    /// Any negative number means the shader's queue is used, not just -1.
    /// </summary>
    private int _renderQueue = -1;

    public static readonly int MainTexId = PropertyIds.Get("_MainTex");
    public static readonly int ColorId = PropertyIds.Get("_Color");

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        // Shader and name are set above because this call copies only values, keywords and queue.
        CopyPropertiesFromMaterial(source);
    }

    public Shader Shader
    {
        get => _shader;
        // Swapping the shader keeps the values and keywords; the render states are rebuilt at the
        // next GetRenderState, which compares shader references.
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The material's queue; -1 (the default) follows the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set => _renderQueue = value;
    }

    public int PassCount => _shader.PassCount;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>
    /// Replaces this material's values, keywords and queue instead of merging them; the shader and
    /// the name stay as they are.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        Sheet.CopyFrom(other.Sheet);
        _keywords.Clear();
        _keywords.UnionWith(other._keywords);
        _renderQueue = other._renderQueue;
    }

    /// <summary>True when the material holds a value of that id or its shader declares it.</summary>
    public bool HasProperty(string name) => HasProperty(PropertyIds.Get(name));
    public bool HasProperty(int id) => Sheet.Has(id) || _shader.HasProperty(id);

    public void SetFloat(string name, float value) => SetFloat(PropertyIds.Get(name), value);
    public void SetFloat(int id, float value) => Sheet.Set(id, PropertyValue.Float(value));
    public void SetInt(string name, int value) => SetInt(PropertyIds.Get(name), value);
    public void SetInt(int id, int value) => Sheet.Set(id, PropertyValue.Int(value));
    public void SetColor(string name, Color value) => SetColor(PropertyIds.Get(name), value);
    public void SetColor(int id, Color value) => Sheet.Set(id, PropertyValue.Colour(value));
    public void SetVector(string name, Vector4 value) => SetVector(PropertyIds.Get(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.Set(id, PropertyValue.Vec(value));
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(PropertyIds.Get(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Sheet.Set(id, PropertyValue.Mat(value));
    public void SetTexture(string name, Texture? value) => SetTexture(PropertyIds.Get(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.Set(id, PropertyValue.Tex(value));

    public float GetFloat(string name) => GetFloat(PropertyIds.Get(name));
    /// <summary>
    /// Reads the X component whatever kind of value was stored; with no stored value and no shader
    /// default the result is 0.
    /// </summary>
    public float GetFloat(int id) => Sheet.TryGet(id, out var v) ? v.Vector.X : DefaultOf(id).X;
    public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>
    /// Goes through float, so fractions are cut toward zero (2.9 gives 2, -1.7 gives -1) and whole
    /// numbers are exact only up to 16,777,216 in size.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);
    public Color GetColor(string name) => GetColor(PropertyIds.Get(name));
    /// <summary>
    /// Falls back to white, not to zero as GetFloat and GetVector do, so a colour nobody set leaves
    /// a multiplied result unchanged.
    /// </summary>
    public Color GetColor(int id) => Color.FromVector4(Sheet.TryGet(id, out var v) ? v.Vector : DefaultOf(id, Vector4.One));
    public Vector4 GetVector(string name) => GetVector(PropertyIds.Get(name));
    public Vector4 GetVector(int id) => Sheet.TryGet(id, out var v) ? v.Vector : DefaultOf(id);
    public Matrix4x4 GetMatrix(string name) => GetMatrix(PropertyIds.Get(name));
    /// <summary>
    /// The kind is checked, so a float or colour stored under this id gives the identity matrix.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Sheet.TryGet(id, out var v) && v.Type == ShaderValueKind.Matrix ? v.Matrix : Matrix4x4.Identity;
    public Texture? GetTexture(string name) => GetTexture(PropertyIds.Get(name));
    /// <summary>
    /// Null can mean that nothing was stored or that null was stored; HasProperty doesn't settle it
    /// alone, as it also counts the shader's declarations.
    /// </summary>
    public Texture? GetTexture(int id) => Sheet.TryGet(id, out var v) ? v.Texture : null;

    private Vector4 DefaultOf(int id, Vector4? fallback = null) =>
        _shader.TryGetDefault(id, out var d) ? d.Value : fallback ?? Vector4.Zero;

    /// <summary>Scale (xy) of a texture property, from its "_ST" vector; (1, 1) when unset.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var st = GetST(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetST(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        // Scale and offset share one vector, so the current one is read first to keep the offset:
        // (1, 1, 0.5, 0) with scale (2, 2) becomes (2, 2, 0.5, 0).
        var st = GetST(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetST(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    /// <summary>
    /// For "_MainTex" this looks up "_MainTex_ST" in the sheet; the fallback is scale 1 and offset
    /// 0.
    /// </summary>
    private Vector4 GetST(string name) =>
        Sheet.TryGet(PropertyIds.Get(name + "_ST"), out var v) ? v.Vector : new Vector4(1, 1, 0, 0);

    // ----- keywords -----
    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] ShaderKeywords
    {
        // Sorted ordinally, so equal keyword sets give equal arrays whatever order they were
        // enabled in. It is a new array; editing it doesn't change the material.
        get => _keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        set
        {
            // Assigning replaces the whole set: null leaves it empty, and duplicates collapse into
            // one.
            _keywords.Clear();
            foreach (var k in value ?? []) _keywords.Add(k);
        }
    }

    /// <summary>
    /// This is the live set, not a copy, so enabling a new keyword while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    internal IReadOnlyCollection<string> KeywordSet => _keywords;

    // Each pass's state with the material's values applied, worked out again when a value or the shader changes.
    private RenderState[] _passStates = [];
    /// <summary>
    /// Shader and sheet version that the cached states were built from. The shader starts null
    /// while _shader can't be, so the first request always builds.
    /// </summary>
    private Shader? _passStatesShader;
    private int _passStatesVersion;

    /// <summary>The render state of a pass with this material's state properties applied.</summary>
    public RenderState GetRenderState(int pass)
    {
        // Out-of-range passes use the nearest one: with two passes, 7 gives 1 and -3 gives 0. A
        // shader with no passes makes Clamp throw, since its maximum would be -1.
        int index = Math.Clamp(pass, 0, _shader.PassCount - 1);
        if (!ReferenceEquals(_passStatesShader, _shader) || _passStatesVersion != Sheet.Version)
        {
            if (_passStates.Length != _shader.PassCount) _passStates = new RenderState[_shader.PassCount];
            // All passes are rebuilt together, because one shader and version pair covers the
            // whole array.
            for (int i = 0; i < _passStates.Length; i++) _passStates[i] = WorkOutRenderState(i);
            _passStatesShader = _shader;
            _passStatesVersion = Sheet.Version;
        }
        return _passStates[index];
    }

    private RenderState WorkOutRenderState(int pass)
    {
        // RenderState is a struct, so this is a copy and the overrides below don't alter the
        // shader's pass.
        var s = _shader.Source.Passes[pass].State;
        if (Sheet.Count == 0) return s;
        // Only values stored in the sheet override the pass; shader property defaults aren't
        // consulted. Numbers are cast to the enums without a range check, so callers must store
        // valid members.
        if (Sheet.TryGet(StateIds.SrcBlend, out var v)) s.SrcBlend = (BlendFactor)(int)v.Vector.X;
        if (Sheet.TryGet(StateIds.DstBlend, out v)) s.DstBlend = (BlendFactor)(int)v.Vector.X;
        if (Sheet.TryGet(StateIds.ZWrite, out v)) s.ZWrite = v.Vector.X != 0;
        if (Sheet.TryGet(StateIds.ZTest, out v)) s.ZTest = (CompareFunction)(int)v.Vector.X;
        if (Sheet.TryGet(StateIds.Cull, out v)) s.Cull = (CullMode)(int)v.Vector.X;
        // For example, 14 writes red, green and blue (8 + 4 + 2) but leaves alpha alone.
        if (Sheet.TryGet(StateIds.ColorMask, out v)) s.ColorMask = (int)v.Vector.X;
        if (Sheet.TryGet(StateIds.Stencil, out v)) s.StencilRef = (int)v.Vector.X;
        if (Sheet.TryGet(StateIds.StencilComp, out v)) s.StencilComp = (CompareFunction)(int)v.Vector.X;
        if (Sheet.TryGet(StateIds.StencilOp, out v)) s.StencilPass = (StencilOp)(int)v.Vector.X;
        if (Sheet.TryGet(StateIds.StencilReadMask, out v)) s.StencilReadMask = (int)v.Vector.X;
        if (Sheet.TryGet(StateIds.StencilWriteMask, out v)) s.StencilWriteMask = (int)v.Vector.X;
        return s;
    }

    protected internal override EngineObject CloneAsset() => new Material(this);

    /// <summary>
    /// Ids are looked up once and kept, so working out a state needs no lookups by name.
    /// </summary>
    private static class StateIds
    {
        public static readonly int SrcBlend = PropertyIds.Get("_SrcBlend");
        public static readonly int DstBlend = PropertyIds.Get("_DstBlend");
        public static readonly int ZWrite = PropertyIds.Get("_ZWrite");
        public static readonly int ZTest = PropertyIds.Get("_ZTest");
        public static readonly int Cull = PropertyIds.Get("_Cull");
        public static readonly int ColorMask = PropertyIds.Get("_ColorMask");
        public static readonly int Stencil = PropertyIds.Get("_Stencil");
        public static readonly int StencilComp = PropertyIds.Get("_StencilComp");
        public static readonly int StencilOp = PropertyIds.Get("_StencilOp");
        public static readonly int StencilReadMask = PropertyIds.Get("_StencilReadMask");
        public static readonly int StencilWriteMask = PropertyIds.Get("_StencilWriteMask");
    }
}
