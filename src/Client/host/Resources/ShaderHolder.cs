using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Serialization;
using Tavrin;

namespace Game;

/// <summary>
/// Finds shaders by name: from the shader bundle "shaders" through its name table
/// "ShaderBundleMap" once a manifest is installed, else (and for names the table lacks, or whose
/// asset the bundle does not give as a shader) by <see cref="Shader.Find"/>. Once the bundle is
/// open a name is looked up only once. Main thread only.
/// </summary>
public sealed partial class ShaderHolder
{
    public static readonly string bundleName = "shaders";
    public static readonly string bundleMapName = "ShaderBundleMap";
    private static ShaderHolder? p_Singleton;

    private readonly Dictionary<string, Shader?> shaderDic = new(StringComparer.Ordinal);
    private BundleMap? bundleMap;
    private AssetBundle? shaderBundle;

    public static ShaderHolder Singleton() => p_Singleton ??= new ShaderHolder();

    /// <summary>The shader bundle, opened (and retained for good) on first use after a manifest is installed.</summary>
    public AssetBundle? AB
    {
        get
        {
            if (shaderBundle is null && AssetManager.Manifest is not null)
                shaderBundle = AssetManager.LoadBundleSync(bundleName);
            return shaderBundle;
        }
    }

    /// <summary>The name table, read from the open bundle on first use; absent while it cannot be read.</summary>
    public BundleMap? BM
    {
        get
        {
            if (bundleMap is null && AB is { } bundle && bundle.LoadAsset<TextAsset>(bundleMapName) is { } text)
            {
                if (PlainJson.TryFromJson<BundleMap>(text.Text, out var map, out var error) && map is not null)
                {
                    map.BuildLookup();
                    bundleMap = map;
                }
                else
                {
                    Log.Error($"ShaderHolder: '{bundleMapName}' is unreadable: {error}");
                }
            }
            return bundleMap;
        }
    }

    /// <summary>The shader of that name, or null when none exists anywhere.</summary>
    public Shader? Find(string name)
    {
        if (shaderDic.TryGetValue(name, out var known))
            return known;
        var bundle = AB;
        if (bundle is null)
            return Shader.Find(name);
        Shader? shader = null;
        if (BM is { } map && map.shaderNameLookup.TryGetValue(name, out var record) && !string.IsNullOrEmpty(record.assetName))
            shader = bundle.LoadAsset<Shader>(record.assetName);
        shader ??= Shader.Find(name);
        shaderDic[name] = shader;
        return shader;
    }

    /// <summary>Forgets the bundle (without releasing it), the found shaders and the table.</summary>
    public void Clean()
    {
        shaderBundle = null;
        shaderDic.Clear();
        bundleMap = null;
    }
}
