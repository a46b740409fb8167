using Engine.Core;

namespace Tavrin;

/// <summary>
/// Base of the components that an effect manager applies to the wrappers they take effect on.
/// It is in its manager's static or dynamic list from when it wakes (or is enabled again) until
/// it is disabled or destroyed, and leaves the manager it joined. <see cref="IsStatic"/> must not
/// change while it is listed.
/// </summary>
public abstract class RenderEffect : Behaviour
{
    private LinkedListNode<RenderEffect>? effectNode;
    private bool listedStatic;
    // The manager it was listed with: leaving goes to that one even if EffectManager now names another.
    private RenderEffectManager? listedManager;

    public abstract bool IsStatic { get; }
    public abstract RenderEffectManager EffectManager { get; }
    public abstract bool IsTakeEffect(TavrinRenderer renderer);

    protected override void Awake() => Register();

    protected override void OnEnable()
    {
        if (effectNode is null) Register();
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Register()
    {
        if (effectNode is not null) return;
        var manager = EffectManager;
        listedStatic = IsStatic;
        listedManager = manager;
        effectNode = listedStatic ? manager.AddStaticEffect(this) : manager.AddDynamicEffect(this);
    }

    private void Unregister()
    {
        if (effectNode is null || listedManager is null) return;
        if (listedStatic) listedManager.RemoveStaticEffect(effectNode);
        else listedManager.RemoveDynamicEffect(effectNode);
        effectNode = null;
        listedManager = null;
    }
}
