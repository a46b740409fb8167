using Engine.Rendering;

namespace Engine.UI;

/// <summary>The sprites a sprite-swap selectable shows instead of its own (null keeps the own sprite).</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}
