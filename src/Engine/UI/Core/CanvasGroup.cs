using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a subtree: its alpha multiplies the alpha of every graphic below (and of the
/// groups below unless they ignore their parents), <see cref="Interactable"/> switches the
/// selectables below, and without <see cref="BlocksRaycasts"/> nothing below is hit.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; UISystem.Current.MarkAllCanvasesDirty(); Changed(); } } }
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; UISystem.Current.GroupsChanged(this); } } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; UISystem.Current.MarkAllCanvasesDirty(); UISystem.Current.GroupsChanged(this); Changed(); } }

    protected internal override void OnEnable() { UISystem.Current.MarkAllCanvasesDirty(); UISystem.Current.GroupsChanged(this); Changed(); }
    protected internal override void OnDisable() { UISystem.Current.MarkAllCanvasesDirty(); UISystem.Current.GroupsChanged(this); Changed(); }

    /// <summary>Tells the group handlers below (only while the group's object is in a live tree).</summary>
    private void Changed()
    {
        if (!_destroyed && GameObject is { } go) CanvasNotices.GroupChanged(go);
    }

    /// <summary>The alpha the groups on this transform and above give it.</summary>
    public static float AlphaOf(Transform? t)
    {
        float a = 1f;
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            a *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the groups above allow interaction.</summary>
    public static bool AllowsInteraction(Transform? t) => NoneRefuses(t, g => !g._interactable);

    /// <summary>Whether the groups above let raycasts reach this transform.</summary>
    public static bool AllowsRaycasts(Transform? t) => NoneRefuses(t, g => !g._blocksRaycasts);

    /// <summary>Walks the active groups upward (stopping after one that ignores its parents): false when one refuses.</summary>
    private static bool NoneRefuses(Transform? t, Func<CanvasGroup, bool> refuses)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            if (refuses(g)) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }
}
