using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// Base of the library's screen effects on a camera's object: device support checks, making the
/// effect's material from its shader (and destroying what it made), and the auto-disable report.
/// An image step that finds the effect unusable copies the camera's picture through unchanged.
/// </summary>
[LuaClass("Vitrel.PostEffectsBase")]
public class PostEffectsBase : Behaviour, IImageEffect
{
    static PostEffectsBase() => PostEffectShaders.Register();

    public bool supportHDRTextures = true;
    public bool supportDX11;
    public bool isSupported = true;
    [NonSerialized] public List<Material> createdMaterials = new();

    /// <summary>The shader the effect looks up by name when none is authored.</summary>
    protected virtual string? ShaderName => null;

    protected void FindShader(ref Shader? shader)
    {
        if (!shader && ShaderName is { } name) shader = Game.ShaderHolder.Singleton().Find(name);
    }

    public bool CheckSupport() => CheckSupport(false);

    public bool CheckSupport(bool needDepth)
    {
        isSupported = true;
        supportHDRTextures = Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGBAHalf);
        supportDX11 = Graphics.ShaderLevel >= 50 && Graphics.SupportsComputeShaders;
        if (!Graphics.SupportsImageEffects)
        {
            NotSupported();
            return false;
        }
        if (needDepth && !Graphics.SupportsDepthTextures)
        {
            NotSupported();
            return false;
        }
        return true;
    }

    public bool CheckSupport(bool needDepth, bool needHdr)
    {
        if (!CheckSupport(needDepth)) return false;
        if (needHdr && !supportHDRTextures)
        {
            NotSupported();
            return false;
        }
        return true;
    }

    public bool Dx11Support() => supportDX11;

    public Material? CheckShaderAndCreateMaterial(Shader? s, Material? m2Create)
    {
        if (!s)
        {
            Log.Info("Missing shader in " + this);
            Enabled = false;
            return null;
        }
        if (s!.IsSupported && m2Create && m2Create!.Shader == s) return m2Create;
        if (!s.IsSupported)
        {
            NotSupported();
            Log.Info("The shader " + s + " on effect " + this + " is not supported on this platform!");
            return null;
        }
        return MakeMaterial(s);
    }

    public Material? CreateMaterial(Shader? s, Material? m2Create)
    {
        if (!s)
        {
            Log.Info("Missing shader in " + this);
            return null;
        }
        if (m2Create && m2Create!.Shader == s && s!.IsSupported) return m2Create;
        if (!s!.IsSupported) return null;
        return MakeMaterial(s);
    }

    private Material MakeMaterial(Shader s)
    {
        var made = new Material(s) { Name = s.Name };
        createdMaterials.Add(made);
        return made;
    }

    public void NotSupported()
    {
        Enabled = false;
        isSupported = false;
    }

    public void ReportAutoDisable() =>
        Log.Warning("The image effect " + this + " has been disabled as it's not supported on the current platform.");

    public void RemoveCreatedMaterials()
    {
        while (createdMaterials.Count > 0)
        {
            var m = createdMaterials[0];
            createdMaterials.RemoveAt(0);
            DestroyImmediate(m);
        }
    }

    public virtual bool CheckResources()
    {
        Log.Warning("CheckResources () for " + this + " should be overwritten.");
        return isSupported;
    }

    /// <summary>Offered for effects of an older suite: reports the shader as outdated.</summary>
    public bool CheckShader(Shader? s)
    {
        Log.Info("The shader " + (s ? s!.ToString() : "null") + " in effect " + this + " is part of the outdated image effects suite and should be replaced.");
        if (!s || !s!.IsSupported) NotSupported();
        return false;
    }

    /// <summary>
    /// Draws a one-pixel frame along the four edges of <paramref name="dest"/> with every pass of
    /// the material, its "_MainTex" read upside down.
    /// </summary>
    public void DrawBorder(RenderTexture? dest, Material? material)
    {
        if (!material) return;
        int w = dest is not null ? dest.Width : Graphics.Device.ScreenWidth;
        int h = dest is not null ? dest.Height : Graphics.Device.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        var scale = material!.GetTextureScale("_MainTex");
        var offset = material.GetTextureOffset("_MainTex");
        material.SetVector("_MainTex_ST", new System.Numerics.Vector4(scale.X, -scale.Y, offset.X, offset.Y + scale.Y));
        try
        {
            Graphics.DrawQuads(dest, material, -1,
            [
                new(0f, 0f, 1f / w, 1f), new(1f - 1f / w, 0f, 1f / w, 1f),
                new(0f, 0f, 1f, 1f / h), new(0f, 1f - 1f / h, 1f, 1f / h),
            ]);
        }
        finally { material.SetVector("_MainTex_ST", new System.Numerics.Vector4(scale.X, scale.Y, offset.X, offset.Y)); }
    }

    protected override void Start() => CheckResources();

    protected override void OnEnable() => isSupported = true;

    protected override void OnDestroy() => RemoveCreatedMaterials();

    /// <summary>The check every effect makes: the device, then its material from its shader; reports when unsupported.</summary>
    protected bool CheckResources(bool needDepth, Shader? shader, ref Material? material)
    {
        CheckSupport(needDepth);
        material = CheckShaderAndCreateMaterial(shader, material);
        if (!isSupported) ReportAutoDisable();
        return isSupported;
    }

    /// <summary>Destroys an effect's current material at once (the field then counts as missing).</summary>
    protected static void DestroyMaterial(Material? material)
    {
        if (material) DestroyImmediate(material);
    }

    /// <summary>Runs the effect's image step, or copies the picture through when its check fails.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckResources() || !UsableMaterial())
        {
            Graphics.Blit(source, destination);
            return;
        }
        RenderImage(source, destination);
    }

    /// <summary>The effect's material after a passing check; a missing one (its shader is gone) never draws.</summary>
    protected virtual bool UsableMaterial() => true;

    protected virtual void RenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);

    /// <summary>A temporary of a size divided by a factor, never below 1 x 1.</summary>
    protected static RenderTexture Temporary(int width, int height, int divisor, RenderTextureFormat format, bool bilinear = true)
    {
        int d = Math.Max(1, divisor);
        var rt = RenderTexture.GetTemporary(Math.Max(1, width / d), Math.Max(1, height / d), 0, format);
        if (bilinear) rt.FilterMode = FilterMode.Bilinear;
        return rt;
    }
}
