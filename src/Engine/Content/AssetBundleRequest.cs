namespace Engine.Content;

/// <summary>An asynchronous asset load from a bundle: done flag, then the asset or null.</summary>
public sealed class AssetBundleRequest : ContentRequest
{
    internal AssetBundleRequest(Func<Func<object?[]>> background)
    {
        Start(() =>
        {
            var finish = background();
            return () =>
            {
                AllAssets = finish().Where(a => a != null).Cast<object>().ToArray();
            };
        });
    }

    /// <summary>The loaded asset once done; null when there was none of that name and kind.</summary>
    public object? Asset => IsDone && AllAssets.Length > 0 ? AllAssets[0] : null;

    /// <summary>Every asset the request loaded (one for a load by name).</summary>
    public object[] AllAssets { get; private set; } = Array.Empty<object>();
}
