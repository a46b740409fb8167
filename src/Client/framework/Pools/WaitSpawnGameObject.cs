using Engine.Core;

namespace Tavrin;

/// <summary>Wait for an instance of a template that is still loading; ends with the instance, or null when the load failed.</summary>
public sealed class WaitSpawnGameObject : CustomYieldInstruction
{
    private readonly GameObjectCache cache;
    private readonly Dictionary<GameObject, GameObjectCache> lookup;

    public WaitSpawnGameObject(GameObjectCache cache, Dictionary<GameObject, GameObjectCache> lookup)
    {
        this.cache = cache;
        this.lookup = lookup;
    }

    public GameObject? Instance { get; private set; }

    public override bool KeepWaiting => Step();

    /// <summary>True keeps waiting.</summary>
    public bool Step()
    {
        if (!cache.LoadFinished)
            return true;
        if (cache.HasPrefab)
        {
            Instance = cache.Instantiate();
            if (Instance is not null)
                lookup[Instance] = cache;
        }
        return false;
    }
}
