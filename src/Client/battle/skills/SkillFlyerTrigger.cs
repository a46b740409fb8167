using Engine.Scripting;

namespace Game;

/// <summary>
/// Base of a flyer's event triggers: the event it answers and a delay in seconds of scaled time.
/// <see cref="skillParam"/> is the launch's parameters, given when the flyer begins.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFlyerTrigger : IDisposable
{
    [NonSerialized, LuaHide] public SkillPlayParam? skillParam;
    [LuaHide] public SkillFlyerEvent eveType;
    [LuaHide] public float delay;

    public SkillFlyerEvent EventType => eveType;

    public float Delay => delay;

    /// <summary>Takes what the trigger needs while its skill asset is registered (called on the template).</summary>
    [LuaHide] public virtual void Setup() { }

    [LuaHide] public virtual void Unsetup() { }

    /// <summary>The event came (after the delay).</summary>
    [LuaHide] public virtual void Trigger() { }

    /// <summary>The flyer is gone: gives back what the trigger still holds.</summary>
    [LuaHide] public virtual void Dispose() { }
}
