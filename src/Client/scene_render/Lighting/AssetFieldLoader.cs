using Engine.Core;
using Tavrin;
using Vitrel;

namespace Game;

/// <summary>
/// The loading hook of the key-referenced asset fields: a key is an asset path that the naming
/// rules turn into an asset id (bundle = the lower-cased path, asset = the file name without
/// extension); it is never opened as a file. The done callback runs exactly once, on the main
/// thread (from the asset manager's pump, or inside the call when the load cannot start), with the
/// object or, on any failure, null.
/// </summary>
public static class AssetFieldLoader
{
    [RunAfterFirstSceneLoad]
    public static void Install() => UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = Load;

    public static void Load(string key, Action<EngineObject?> done)
    {
        bool answered = false;
        void Answer(EngineObject? obj)
        {
            if (answered) return;
            answered = true;
            done(obj);
        }
        try
        {
            var id = ResManager.PathToAssetID(key);
            AssetManager.LoadObject(id, typeof(EngineObject), (obj, error) =>
            {
                if (!string.IsNullOrEmpty(error)) Log.Warning($"Asset field '{key}' could not be loaded: {error}");
                Answer(string.IsNullOrEmpty(error) ? obj as EngineObject : null);
            });
        }
        catch (Exception e)
        {
            Log.Warning($"Asset field '{key}' could not be loaded: {e.Message}");
            Answer(null);
        }
    }
}
