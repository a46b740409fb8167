namespace Engine.Content;

/// <summary>An asynchronous bundle open: done flag, then the bundle or null.</summary>
public sealed class AssetBundleCreateRequest : ContentRequest
{
    private readonly string _path;

    internal AssetBundleCreateRequest(string path, long offset)
    {
        _path = path;
        Start(() =>
        {
            var bundle = AssetBundle.OpenDetached(path, offset, out var error);
            return () =>
            {
                Error = error;
                AssetBundle = bundle != null && AssetBundle.Attach(bundle, out error) ? bundle : null;
                Error ??= error;
            };
        });
    }

    /// <summary>The opened bundle once done; null when the open failed.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Why the open failed, once done; null on success.</summary>
    public string? Error { get; private set; }

    protected override void OnFailed(Exception e) => Error = $"Opening the bundle '{_path}' failed: {e.Message}";
}
