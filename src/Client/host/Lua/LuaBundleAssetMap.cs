using Engine.Content;
using Engine.Core;
using Engine.Serialization;
using Tavrin;

namespace Game;

/// <summary>
/// The Lua bundle map: which bundle holds which script. Read from the text asset "bundle_map.txt"
/// of the bundle "lua/bundle_map"; a script x is the asset
/// "Assets/Game/LuaBundles/LuaBundleJit/x.lua.bytes" of its bundle.
/// </summary>
public sealed partial class LuaBundleAssetMap
{
    public const string postfix = ".lua.bytes";
    public const string mapFileName = "bundle_map.txt";
    public const string mapBundleName = "lua/bundle_map";
    public const string fileNameToAssetNameFormat = "Assets/" + LuaConst.BundlePath + "/{0}" + postfix;

    /// <summary>The map's pairs; null until <see cref="SetupData"/>.</summary>
    public Data? data;

    /// <summary>The distinct bundle names in first-seen order, or null before <see cref="SetupData"/>.</summary>
    public List<string>? BundleList => data?.BundleNames;

    /// <summary>
    /// Reads the map again (it replaces the earlier one as a whole) and unloads the map's bundle.
    /// A missing or unreadable map is reported and leaves an empty map, so every bundled script
    /// counts as missing.
    /// </summary>
    public void SetupData()
    {
        var asset = AssetManager.LoadObjectSync(mapBundleName, mapFileName, typeof(TextAsset)) as TextAsset;
        if (asset is null)
        {
            Log.Error($"LuaBundleAssetMap: the map {mapFileName} could not be loaded from bundle {mapBundleName}; no script can be read from the bundles");
            data = Data.Empty();
        }
        else if (PlainJson.TryFromJson<Data>(asset.Text, out var parsed, out var error) && parsed is not null)
        {
            parsed.Rebuild();
            data = parsed;
        }
        else
        {
            Log.Error($"LuaBundleAssetMap: the map {mapFileName} is not readable: {error}");
            data = Data.Empty();
        }
        AssetManager.UnloadAsseBundleImmediate(mapBundleName);
    }

    /// <summary>The bundle of the script (empty when the map has none) and its asset name.</summary>
    public void GetAssetNameAndBundleName(string fileName, out string bundleName, out string assetName)
    {
        bundleName = data is not null && data.TryGetValue(fileName, out var b) ? b : string.Empty;
        assetName = string.Format(fileNameToAssetNameFormat, fileName);
    }
}
