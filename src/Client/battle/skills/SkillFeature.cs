using Engine.Scripting;

namespace Game;

/// <summary>
/// Base of the authored feature records of a skill: the point that starts it (and its delay), an
/// optional end point, whether it acts only when the play hit something, and the points it may
/// throw once it has acted. <see cref="inited"/> tells that the feature's preparation is done.
/// </summary>
[Serializable]
public class SkillFeature
{
    public SkillAnimTriggerData animTriggerData = new();
    public bool hasEndTrigger;
    public bool triggerIfHit;
    public SkillAnimTriggerData endTriggerData = new();
    public bool hasThrowTriggerPoints;
    public SkillAssetTriggerPoint[]? throwTriggerPoints;
    [NonSerialized] public bool inited;

    /// <summary>Starts the feature's preparation; the base has none and is prepared at once.</summary>
    public virtual void OnInit() => inited = true;

    /// <summary>Gives back what the preparation took.</summary>
    public virtual void OnDispose() { }

    public string TriggerPointKey => animTriggerData.eventName;

    public float DelayTime => animTriggerData.delayTime;

    public bool HasEndTrigger => hasEndTrigger;

    public bool TriggerIfHit => triggerIfHit;

    public string EndTriggerPointKey => endTriggerData.eventName;

    public float EndDelayTime => endTriggerData.delayTime;

    public bool HasThrowTriggerPoints => hasThrowTriggerPoints;

    public bool Inited => inited;

    /// <summary>The throw points in order; none when <see cref="hasThrowTriggerPoints"/> is clear.</summary>
    public void ForeachThrowTriggerPoint(Action<SkillAssetTriggerPoint> action)
    {
        if (!hasThrowTriggerPoints || throwTriggerPoints is null) return;
        foreach (var point in throwTriggerPoints)
            if (point is not null) action(point);
    }
}
