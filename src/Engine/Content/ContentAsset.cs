using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Base of the plain assets that bundles make (text, bytes, decoded pixels and sound, fonts).
/// Destroying one (or unloading its bundle with its objects) drops its data.
/// </summary>
public abstract class ContentAsset : EngineObject
{
    /// <summary>Lets go of the asset's data.</summary>
    protected abstract void OnUnload();

    protected override void OnObjectDestroyed() => OnUnload();
}
