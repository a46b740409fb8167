using Engine.Core;

namespace Tavrin;

/// <summary>
/// Base of the components that an effect manager applies to the wrappers they take effect on.
/// It is in its manager's static or dynamic list from when it wakes (or is enabled again) until
/// it is disabled or destroyed. <see cref="IsStatic"/> must not change while it is listed.
/// </summary>
public abstract class RenderEffect : Behaviour
{
    private LinkedListNode<RenderEffect>? effectNode;
    private bool listedStatic;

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
        effectNode = listedStatic ? manager.AddStaticEffect(this) : manager.AddDynamicEffect(this);
    }

    private void Unregister()
    {
        if (effectNode is null) return;
        if (listedStatic) EffectManager.RemoveStaticEffect(effectNode);
        else EffectManager.RemoveDynamicEffect(effectNode);
        effectNode = null;
    }
}
