using Engine.Animation;
using Engine.Core;
using Tavrin;

namespace Game;

/// <summary>
/// Lifetime tag of one use of a pooled effect: ends the use (back to the pool, or destroyed) when
/// the object's time event "end" fires, when a watched animator enters a state other than "idle",
/// or as soon as the object is disabled.
/// </summary>
public sealed class GameObjectAutoDestroy : Behaviour
{
    public bool timeEventEnd;
    public bool timeEventRegisted;
    public bool animatorEnter;
    public bool animatorEnterRegisted;
    public AnimatorEventHandler? animHandle;
    public Animator? animator;
    public bool isPoolObj = true;
    public bool recieving;

    public void EnableTimeEventEnd()
    {
        timeEventEnd = true;
        if (IsActiveAndEnabled) RegisterTimeEvent();
    }

    public void DisableTimeEventEnd()
    {
        timeEventEnd = false;
        UnregisterTimeEvent();
    }

    public void EnableAnimatorEnter(Animator? anim)
    {
        animatorEnter = true;
        animator = anim;
        if (IsActiveAndEnabled) RegisterAnimator();
    }

    public void DisableAnimatorEnter()
    {
        animatorEnter = false;
        UnregisterAnimator();
    }

    public void SetIsPoolObj(bool b) => isPoolObj = b;

    protected override void OnEnable()
    {
        if (timeEventEnd) RegisterTimeEvent();
        if (animatorEnter) RegisterAnimator();
    }

    protected override void OnDisable()
    {
        UnregisterTimeEvent();
        UnregisterAnimator();
        RemoveSelf();
    }

    protected override void OnDestroy()
    {
        var obj = GameObject;
        if (!IsAlive(obj)) return;
        if (isPoolObj)
        {
            var pool = GameObjectPool.Singleton();
            if (!IsAlive(pool)) { Destroy(obj); return; }
            // Whoever disabled the object may have given it back already; a second release
            // would put the object into its pool twice.
            var owner = pool!.FindPool(obj);
            if (owner is not null && owner.IsIdle(obj)) return;
            pool.Release(obj);
        }
        else
        {
            Destroy(obj);
        }
    }

    private void RegisterTimeEvent()
    {
        if (timeEventRegisted) return;
        timeEventRegisted = true;
        var te = GetComponent<TimeEvent>();
        if (te) te!.del = (key, _) => { if (key == "end") RemoveSelf(); };
    }

    private void UnregisterTimeEvent()
    {
        if (!timeEventRegisted) return;
        var te = GetComponent<TimeEvent>();
        if (te) te!.del = null;
        timeEventRegisted = false;
    }

    private void RegisterAnimator()
    {
        if (animatorEnterRegisted) return;
        animatorEnterRegisted = true;
        if (animator)
            animHandle = animator!.ListenEvent("enter", (param, _) => { if (param != "idle") RemoveSelf(); });
    }

    private void UnregisterAnimator()
    {
        if (!animatorEnterRegisted) return;
        animatorEnterRegisted = false;
        if (animator && animHandle is not null) animator!.UnlistenEvent("enter", animHandle);
        animHandle = null;
    }

    private void RemoveSelf()
    {
        if (recieving) return;
        recieving = true;
        Destroy(this);
        recieving = false;
    }
}
