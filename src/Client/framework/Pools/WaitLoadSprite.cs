using Engine.Core;
using Engine.Rendering;

namespace Tavrin;

/// <summary>Wait on a sprite pool entry; ends once its load has finished.</summary>
public sealed class WaitLoadSprite : CustomYieldInstruction
{
    private readonly SpriteCache cache;

    public WaitLoadSprite(SpriteCache cache) => this.cache = cache;

    /// <summary>The sprite once done; null when the load failed.</summary>
    public Sprite? LoadedObject { get; private set; }

    public override bool KeepWaiting => Step();

    /// <summary>True keeps waiting.</summary>
    public bool Step()
    {
        if (!cache.HasFinished())
            return true;
        LoadedObject = cache.GetSprite();
        return false;
    }
}
