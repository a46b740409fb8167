using Engine.Core;

namespace Tavrin;

/// <summary>Wait on a template pool entry; ends with the template, or with the entry's error, or with neither.</summary>
public sealed class WaitLoadPrefab : CustomYieldInstruction
{
    private readonly PrefabCache cache;

    public WaitLoadPrefab(PrefabCache cache) => this.cache = cache;

    public GameObject? LoadedObject { get; private set; }

    public string? Error { get; private set; }

    public override bool KeepWaiting => Step();

    /// <summary>True keeps waiting.</summary>
    public bool Step()
    {
        if (cache.GetError() is { } error)
        {
            Error = error;
            return false;
        }
        if (cache.HasPrefab())
        {
            LoadedObject = cache.GetPrefab();
            return false;
        }
        return !cache.HasFinished();
    }
}
