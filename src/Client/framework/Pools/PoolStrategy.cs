using Engine.Core;

namespace Tavrin;

/// <summary>
/// Pool policy authored on a template: how long the unretained template and idle instances are
/// kept and how many idle instances a template keeps. Instances carry their own copy, which
/// records when each was last put back.
/// </summary>
public sealed class PoolStrategy : Component
{
    public float prefabReleaseAfterFree = 120f;
    public float instanceReleaseAfterFree = 60f;
    public int instancePoolCount = 5;

    /// <summary>Real time since start at which this instance was last put back.</summary>
    public float LastFreeTime { get; set; }

    public float PrefabReleaseAfterFree => prefabReleaseAfterFree;

    public float InstanceReleaseAfterFree => instanceReleaseAfterFree;

    public int InstancePoolCount => instancePoolCount;
}
