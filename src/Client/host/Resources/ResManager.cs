using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// The game's asset naming rules (paths and ids to asset ids and bundle names) and the forwarding
/// of loads to the asset manager. A path always yields the same id: each distinct path is split
/// and lower-cased once and then served from <see cref="s_AssetMap"/>.
/// </summary>
[LuaClass]
public static class ResManager
{
    /// <summary>Path text (exact) to the asset id made from it; never emptied.</summary>
    private static readonly Dictionary<string, AssetID> s_AssetMap = new(StringComparer.Ordinal);

    private static readonly (string TypeName, string Format)[] typeBundleFormats =
    {
        ("Material", "material/{0}.mat"),
        ("AnimationClip", "anim/{0}.anim"),
        ("BuffAsset", "actor/buff/{0}.asset"),
        ("NoiseAsset", "noise/{0}.asset"),
    };

    /// <summary>The bundle is the whole path lower-cased (extension kept), the asset its file name without extension, case kept.</summary>
    public static AssetID PathToAssetID(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (s_AssetMap.TryGetValue(path, out var id))
            return id;
        id = new AssetID(PathToAssetBundleName(path), PathToAssetName(path));
        s_AssetMap[path] = id;
        return id;
    }

    public static string PathToAssetBundleName(string path) => path.ToLowerInvariant();

    public static string PathToAssetName(string path) => WithoutExtension(FileName(path));

    public static AssetID EffectIdToAssetId(int effId)
    {
        var text = effId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new AssetID(string.Format("effect/{0}.prefab", text), text);
    }

    public static AssetID SkillAssetIdToAssetId(string skillAssetId) =>
        new(string.Format("actor/skill/{0}.asset", skillAssetId.ToLowerInvariant()), FileName(skillAssetId));

    public static string SceneNameToBundleName(string sceneName) => string.Format("levels/{0}", sceneName.ToLowerInvariant());

    /// <summary>
    /// The bundle of a named asset of type T: materials, animation clips, buff assets and camera
    /// noise assets have one (matched by the type's class name, so each room's type needs no
    /// reference here); any other type has none.
    /// </summary>
    public static string? NameToAssetBundleName<T>(string assetName)
    {
        for (var type = typeof(T); type is not null; type = type.BaseType)
            foreach (var (typeName, format) in typeBundleFormats)
                if (type.Name == typeName)
                    return string.Format(format, assetName.ToLowerInvariant());
        return null;
    }

    /// <summary>Loads the asset a path names; <paramref name="onloaded"/> gets (asset, error text, null on success).</summary>
    public static void LoadObject(string path, Type type, Action<object?, string?> onloaded) =>
        LoadObjectByAssetID(PathToAssetID(path), type, onloaded);

    /// <summary>Callback load through the asset manager: inside the call when it cannot start, else from a later pump.</summary>
    public static void LoadObjectByAssetID(AssetID assetId, Type type, Action<object?, string?> onloaded) =>
        AssetManager.LoadObject(assetId, type, onloaded);

    public static object? LoadObjectSync(string bundleName, string assetName, Type type) =>
        AssetManager.LoadObjectSync(bundleName, assetName, type);

    /// <summary>Always false: the check belongs to the authoring tools.</summary>
    public static bool EditorHasBundle(string bundleName) => false;

    private static string FileName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string WithoutExtension(string fileName)
    {
        int dot = fileName.LastIndexOf('.');
        return dot < 0 ? fileName : fileName[..dot];
    }
}
