using System.Collections;
using Engine.Rendering;

namespace Tavrin;

/// <summary>One entry of the sprite pool.</summary>
public sealed class SpriteCache
{
    private Sprite? sprite;
    private int retainCount;
    private bool loaded;

    public int GetRetainCount() => retainCount;

    public void Retain() => retainCount++;

    /// <summary>Count - 1; returns the new count.</summary>
    public int Release() => --retainCount;

    /// <summary>Starts the load as a routine on the framework pump.</summary>
    public void StartLoad(AssetID assetID) => Scheduler.RunCoroutine(Load(assetID));

    /// <summary>Whether the load has finished.</summary>
    public bool HasFinished() => loaded;

    public bool HasSprite() => sprite is not null;

    public Sprite? GetSprite() => sprite;

    private IEnumerator Load(AssetID assetID)
    {
        var wait = AssetManager.LoadObject(assetID, typeof(Sprite));
        yield return wait;
        sprite = wait.GetObject() as Sprite;
        loaded = true;
    }
}
