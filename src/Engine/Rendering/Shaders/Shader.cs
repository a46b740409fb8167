/*
 * Keeps a process-wide table of shaders by name and picks, for each pass, the variant matching the
 * keywords in force. Register fills the table and Find reads it; GetVariant then combines the
 * material's keywords with the global ones, looks the result up by bit mask, and falls back to
 * GetVariantByName, which builds what is missing. The static setters and getters pass through to
 * ShaderGlobals, whose keyword set GetVariant reads on each call, so a global switch takes effect
 * at the next lookup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A shader the program ships, found by name. Its keyword variants are compiled on first use and
/// kept per keyword set. The static members hold the global shader values and keywords.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderVariant> _variants = new(StringComparer.Ordinal);
    /// <summary>
    /// A quick index over the objects in _variants, keyed by keyword bits and pass, so repeat
    /// lookups need no sorting or string building. It stays empty for shaders with more than 48
    /// keywords.
    /// </summary>
    private readonly Dictionary<long, ShaderVariant> _variantsByMask = new();
    private readonly HashSet<string> _declaredKeywords;
    private readonly Dictionary<int, ShaderPropertyDefault> _defaults = new();

    private Shader(ShaderSource source)
    {
        Source = source;
        Name = source.Name;
        _declaredKeywords = new HashSet<string>(source.Keywords, StringComparer.Ordinal);
        // Defaults are keyed by the same ids PropertyToID hands out, so lookups by id match. If a
        // source lists a property twice, the later entry wins.
        foreach (var p in source.Properties) _defaults[PropertyIds.Get(p.Name)] = p;
    }

    /// <summary>
    /// Static field initialisers run before this body, so Registry already exists here. Being an
    /// explicit static constructor, it runs before the first use of any static member, including
    /// the first Find.
    /// </summary>
    static Shader() => BuiltinShaders.RegisterAll();

    public ShaderSource Source { get; }

    public int RenderQueue => Source.RenderQueue;

    public int PassCount => Source.Passes.Count;

    /// <summary>Whether the device can run it: every shipped shader targets GLSL 3.30, which every device here runs.</summary>
    public bool IsSupported => true;

    /// <summary>How many variants have been made so far (each compiled once).</summary>
    public int VariantCount => _variants.Count;

    /// <summary>Registers a shader under its name, replacing one of the same name.</summary>
    public static Shader Register(ShaderSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Passes.Count == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(source));
        var shader = new Shader(source);
        // Replacing an entry only changes what later Find calls return; code already holding the
        // old Shader keeps it, along with its variants.
        lock (Registry) Registry[source.Name] = shader;
        return shader;
    }

    /// <summary>The shader of that name, or null (logged) when the program has none.</summary>
    public static Shader? Find(string name)
    {
        lock (Registry)
        {
            if (Registry.TryGetValue(name, out var s)) return s;
        }
        Log.Warning($"Shader '{name}' not found");
        return null;
    }

    public static int PropertyToID(string name) => PropertyIds.Get(name);

    public bool HasProperty(int id) => _defaults.ContainsKey(id);

    public string? GetTag(string key) => Source.Tags.TryGetValue(key, out var v) ? v : null;

    public int FindPass(string name)
    {
        for (int i = 0; i < Source.Passes.Count; i++)
            if (string.Equals(Source.Passes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        // Names match without regard to case and the first match wins; -1 means no pass has that
        // name.
        return -1;
    }

    internal bool TryGetDefault(int id, out ShaderPropertyDefault d) => _defaults.TryGetValue(id, out d);

    internal bool DeclaresKeyword(string keyword) => _declaredKeywords.Contains(keyword);

    /// <summary>The variant of a pass for the keywords on in the material or globally.</summary>
    internal ShaderVariant GetVariant(int pass, IReadOnlyCollection<string> materialKeywords)
    {
        var declared = Source.Keywords;
        // The key gives 12 low bits to the pass, and 48 keyword bits above them still leave the
        // long's sign bit clear. Longer lists would run out of bits, so they use the string key
        // alone.
        if (declared.Count > 48) return GetVariantByName(pass, materialKeywords);
        long mask = 0;
        for (int i = 0; i < declared.Count; i++)
        {
            var k = declared[i];
            // Bit i stands for the i-th declared keyword, so the mask depends on the source's
            // keyword order staying fixed. The 1L matters: an int shift would wrap from bit 32 on
            // and mix up keywords.
            if (materialKeywords.Contains(k) || ShaderGlobals.Keywords.Contains(k)) mask |= 1L << i;
        }
        // With the first and third keywords on, the mask is 5, and pass 1 gives 5 * 4096 + 1 =
        // 20481. Pass indexes must stay below 4096 or they would spill into the keyword bits.
        long key = (mask << 12) | (uint)pass;
        if (_variantsByMask.TryGetValue(key, out var v)) return v;
        v = GetVariantByName(pass, materialKeywords);
        _variantsByMask[key] = v;
        return v;
    }

    private ShaderVariant GetVariantByName(int pass, IReadOnlyCollection<string> materialKeywords)
    {
        var active = new List<string>();
        foreach (var k in Source.Keywords)
        {
            if (materialKeywords.Contains(k) || ShaderGlobals.Keywords.Contains(k)) active.Add(k);
        }
        // Sorting makes the key independent of declaration order: keywords B and A on pass 0 give
        // "0|A B". ShaderVariant also exposes its keywords as sorted, and gets them from this
        // list.
        active.Sort(StringComparer.Ordinal);
        var key = ShaderVariant.KeyOf(pass, active);
        if (!_variants.TryGetValue(key, out var v))
        {
            // The constructor indexes Passes with this number, so a pass out of range throws here,
            // before anything is cached.
            v = new ShaderVariant(this, pass, active.ToArray());
            _variants.Add(key, v);
        }
        return v;
    }

    // ----- global values and keywords -----
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => ShaderGlobals.Values.Set(id, PropertyValue.Float(value));
    public static void SetGlobalInt(string name, int value) => ShaderGlobals.Values.Set(PropertyToID(name), PropertyValue.Int(value));
    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => ShaderGlobals.Values.Set(id, PropertyValue.Colour(value));
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => ShaderGlobals.Values.Set(id, PropertyValue.Vec(value));
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => ShaderGlobals.Values.Set(id, PropertyValue.Mat(value));
    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value) => ShaderGlobals.Values.Set(id, PropertyValue.Tex(value));

    public static float GetGlobalFloat(string name) => ShaderGlobals.Values.GetFloat(PropertyToID(name));
    public static Vector4 GetGlobalVector(string name) => ShaderGlobals.Values.GetVector(PropertyToID(name), Vector4.Zero);
    /// <summary>
    /// Reads through the vector getter, so the fallback for an unset colour is the zero vector,
    /// transparent black.
    /// </summary>
    public static Color GetGlobalColor(string name) => Color.FromVector4(GetGlobalVector(name));
    /// <summary>
    /// Gives identity both when the name is unset and when its value is of another kind.
    /// </summary>
    public static Matrix4x4 GetGlobalMatrix(string name) =>
        ShaderGlobals.Values.TryGet(PropertyToID(name), out var v) && v.Type == ShaderValueKind.Matrix ? v.Matrix : Matrix4x4.Identity;
    public static Texture? GetGlobalTexture(string name) => ShaderGlobals.Values.TryGet(PropertyToID(name), out var v) ? v.Texture : null;

    public static void EnableKeyword(string keyword) => ShaderGlobals.Keywords.Add(keyword);
    public static void DisableKeyword(string keyword) => ShaderGlobals.Keywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => ShaderGlobals.Keywords.Contains(keyword);

    /// <summary>Forgets every global value and keyword (a fresh start, e.g. between test runs).</summary>
    public static void ClearGlobals()
    {
        // Variants already built stay cached in their shaders; the next GetVariant just computes
        // its mask without global keywords.
        ShaderGlobals.Values.Clear();
        ShaderGlobals.Keywords.Clear();
    }
}
