using Engine.Core;
using Engine.Maths;

namespace Engine.UI;

/// <summary>Something a <see cref="RectMask2D"/> clips besides the graphics below it (renderers, for example).</summary>
public interface IClippable
{
    GameObject gameObject { get; }
    RectTransform rectTransform { get; }

    /// <summary>The mask above may have changed.</summary>
    void RecalculateClipping();

    /// <summary>The clip rectangle in the root canvas's local space.</summary>
    void SetClipRect(Rect clipRect, bool validRect);

    void SetClipSoftness(System.Numerics.Vector2 softness);

    void Cull(Rect clipRect, bool validRect);
}
