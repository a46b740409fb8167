using Engine.Core;

namespace Game;

/// <summary>Authored in a level scene: the level's own cache time and cache-count type (0: the scene manager's defaults).</summary>
public sealed class LevelStrategy : Behaviour
{
    public bool IsActiveLevel;
    public int AutoReleaseTime;
    public int MaxCacheCountType;

    protected override void Start()
    {
        var level = Level.FindByScene(GameObject.Scene);
        if (level is not null)
            level.Strategy = this;
    }
}
