using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Animatable padding: each frame the four fields replace the layout group's padding when any differs, and the group lays out again.</summary>
public sealed class LayoutGroupPandding : Behaviour
{
    public int left, right, top, bottom;
    [System.NonSerialized] private LayoutGroup? groupCache;

    protected override void Awake()
    {
        groupCache = GameObject.GetComponent<LayoutGroup>();
        if (groupCache is null) return;
        var p = groupCache.padding;
        (left, right, top, bottom) = (p.left, p.right, p.top, p.bottom);
    }

    protected override void Update()
    {
        if (groupCache is null || !groupCache) return;
        var p = groupCache.padding;
        if (p.left == left && p.right == right && p.top == top && p.bottom == bottom) return;
        groupCache.padding = new RectOffset(left, right, top, bottom);
    }
}
