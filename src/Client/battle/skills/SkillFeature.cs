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
    [LuaHide] public SkillAnimTriggerData animTriggerData = new();
    [LuaHide] public bool hasEndTrigger;
    [LuaHide] public bool triggerIfHit;
    [LuaHide] public SkillAnimTriggerData endTriggerData = new();
    [LuaHide] public bool hasThrowTriggerPoints;
    [LuaHide] public SkillAssetTriggerPoint[]? throwTriggerPoints;
    [NonSerialized, LuaHide] public bool inited;

    /// <summary>Starts the feature's preparation; the base has none and is prepared at once.</summary>
    [LuaHide] public virtual void OnInit() => inited = true;

    /// <summary>Gives back what the preparation took.</summary>
    [LuaHide] public virtual void OnDispose() { }

    [LuaHide] public string TriggerPointKey => animTriggerData.eventName;

    [LuaHide] public float DelayTime => animTriggerData.delayTime;

    [LuaHide] public bool HasEndTrigger => hasEndTrigger;

    [LuaHide] public bool TriggerIfHit => triggerIfHit;

    [LuaHide] public string EndTriggerPointKey => endTriggerData.eventName;

    [LuaHide] public float EndDelayTime => endTriggerData.delayTime;

    [LuaHide] public bool HasThrowTriggerPoints => hasThrowTriggerPoints;

    [LuaHide] public bool Inited => inited;

    /// <summary>The throw points in order; none when <see cref="hasThrowTriggerPoints"/> is clear.</summary>
    [LuaHide] public void ForeachThrowTriggerPoint(Action<SkillAssetTriggerPoint> action)
    {
        if (!hasThrowTriggerPoints || throwTriggerPoints is null) return;
        foreach (var point in throwTriggerPoints)
            if (point is not null) action(point);
    }
}
