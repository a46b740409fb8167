using System.Collections;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Http;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// The file source of the one Lua state: a script comes from the ExternalLua folder of the
/// persistent data folder, then of the packed files, then (micro-player mode) the downloaded
/// debug scripts, then the bundle the Lua bundle map names. Creating it makes it the current file source.
/// </summary>
public sealed class LuaBundleLoader : LuaFileSource
{
    /// <summary>Script name -> text of the downloaded debug scripts; null until the download ran.</summary>
    public Dictionary<string, string>? debugLuaData;

    private readonly LuaBundleAssetMap bundleMap = new();

    public LuaBundleAssetMap BundleMap => bundleMap;

    /// <summary>The override folder under the persistent data folder.</summary>
    public static string ExLuaPath => Path.Combine(Application.PersistentDataPath, "ExternalLua");

    /// <summary>The override folder under the packed-files folder (a plain file-system path).</summary>
    public static string ExStreamLuaPath => Path.Combine(Application.PackedFilesPath, "ExternalLua");

    /// <summary>
    /// The script's bytes from the first source that has it, or null. A name that is rooted, holds
    /// a ".." segment or a NUL is refused before any folder or bundle is touched.
    /// </summary>
    public override byte[]? ReadFile(string fileName)
    {
        if (!IsAcceptableName(fileName))
        {
            Log.Error($"LuaBundleLoader: refused script name \"{fileName?.Replace("\0", "\\0")}\"");
            return null;
        }
        var path = Path.Combine(ExLuaPath, fileName + ".lua");
        if (File.Exists(path))
        {
            Log.Error("Find External Lua:" + path);
            return File.ReadAllBytes(path);
        }
        path = Path.Combine(ExStreamLuaPath, fileName + ".lua");
        if (File.Exists(path))
        {
            Log.Error("Find STREAM External Lua:" + path);
            return File.ReadAllBytes(path);
        }
        if (debugLuaData is not null && debugLuaData.TryGetValue(fileName, out var text))
        {
            Log.Error("Find WebGL External Lua:" + fileName);
            return Encoding.UTF8.GetBytes(text);
        }
        bundleMap.GetAssetNameAndBundleName(fileName, out var bundleName, out var assetName);
        var asset = bundleName.Length == 0 ? null : AssetManager.LoadObjectSync(bundleName, assetName, typeof(TextAsset)) as TextAsset;
        if (asset is null)
        {
            Log.Error(string.Format("Load lua file failed: {0}, can not load asset fomr bundle.bundleName={1},assetName={2}", fileName, bundleName, assetName));
            return null;
        }
        var bytes = asset.Bytes;
        EngineObject.DestroyImmediate(asset);
        return bytes;
    }

    /// <summary>Reads the Lua bundle map again.</summary>
    public void SetupLoadTable() => bundleMap.SetupData();

    /// <summary>
    /// Micro-player mode: downloads the debug scripts the init-query record names. A download that
    /// fails is logged and not stored, so it never replaces the script of that name; a name listed
    /// twice is fetched once.
    /// </summary>
    public IEnumerator LoadDebugLuaScript()
    {
        var info = WebGLPkgInfo.Singleton().Info;
        if (info?.debugLuas is not { Length: > 0 } names)
            yield break;
        debugLuaData = new Dictionary<string, string>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name) || debugLuaData.ContainsKey(name))
                continue;
            var url = string.Format("{0}/{1}.lua", info.debugLuaUrl, name);
            using var request = HttpRequest.Get(url).Send();
            while (!request.IsDone)
                yield return null;
            if (request.IsNetworkError || request.IsHttpError || request.IsSinkError)
            {
                Log.Error(string.Format("Put debugLuaData ERROR,url={0},err={1}", url, request.Error));
                continue;
            }
            debugLuaData[name] = request.DownloadHandler.Text ?? string.Empty;
        }
        Log.Error("DebugCount===" + debugLuaData.Count);
    }
}
