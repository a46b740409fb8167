using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Follows its own object's own-active flag when enabled or disabled: shows <see cref="actives"/>
/// and hides <see cref="deactives"/> while it is set, the other way round when it is cleared.
/// </summary>
public sealed class UIMutualActivator : Behaviour
{
    public List<GameObject?> actives = new();
    public List<GameObject?> deactives = new();

    public List<GameObject?> Actives => actives;
    public List<GameObject?> Deactives => deactives;

    protected override void OnEnable() => Apply();
    protected override void OnDisable() => Apply();

    private void Apply()
    {
        bool s = GameObject.ActiveSelf;
        foreach (var a in actives) if (a is not null && a) a.SetActive(s);
        foreach (var d in deactives) if (d is not null && d) d.SetActive(!s);
    }
}

/// <summary>Moves a target to <see cref="ShowPosition"/> or <see cref="HidePosition"/> after its own object's own-active flag.</summary>
public sealed class UIMutualActivatorPosition : Behaviour
{
    public RectTransform? TargetTransform;
    public Vector3 ShowPosition;
    public Vector3 HidePosition;

    protected override void OnEnable() => Apply();
    protected override void OnDisable() => Apply();

    private void Apply()
    {
        if (TargetTransform is null || !TargetTransform) return;
        TargetTransform.Transform.LocalPosition = GameObject.ActiveSelf ? ShowPosition : HidePosition;
    }
}
