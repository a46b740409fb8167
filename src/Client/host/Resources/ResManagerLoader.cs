using Engine.Core;

namespace Game;

/// <summary>The resource pools' loader in the running client: naming and loads through <see cref="ResManager"/>.</summary>
public sealed class ResManagerLoader : IResourceLoader
{
    public string? NameToAssetBundleName<T>(string assetName) => ResManager.NameToAssetBundleName<T>(assetName);

    public void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded) =>
        ResManager.LoadObject(path, type, (asset, error) => onloaded(asset as EngineObject, error));

    /// <summary>Start-up hook: installs this loader unless another one is installed.</summary>
    [RunAfterFirstSceneLoad]
    public static void Install() => ResourceLoader.Current ??= new ResManagerLoader();
}
