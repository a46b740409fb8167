using Engine.Core;

namespace Tavrin;

/// <summary>Wait on a data-asset pool entry; ends once its load has finished.</summary>
public sealed class WaitLoadScriptable : CustomYieldInstruction
{
    private readonly ScriptableCache cache;

    public WaitLoadScriptable(ScriptableCache cache) => this.cache = cache;

    /// <summary>The asset once done; null when the load failed or gave another kind.</summary>
    public EngineObject? LoadedObject { get; private set; }

    public string? Error => cache.Error;

    public override bool KeepWaiting => Step();

    /// <summary>True keeps waiting.</summary>
    public bool Step()
    {
        if (!cache.HasLoaded())
            return true;
        LoadedObject = cache.GetObject();
        return false;
    }
}
