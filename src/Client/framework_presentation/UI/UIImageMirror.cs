using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Squeezes its image into one half (or quarter) of the rect and fills the rest with mirrored
/// copies; as a layout element it asks for twice the image's preferred size along the mirrored
/// axes. The positions assume the rect's pivot at its centre.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class UIImageMirror : BaseMeshEffect, ILayoutElement
{
    public enum MirrorModeType { Horizontal = 0, Vertical = 1, Quad = 2 }

    public MirrorModeType mirrorMode = MirrorModeType.Horizontal;
    [NonSerialized] private Image? image;
    [NonSerialized] private bool imageLooked;
    [NonSerialized] private Vector2 size;
    [NonSerialized] private readonly List<UIVertex> stream = new();

    public MirrorModeType MirrorMode
    {
        get => mirrorMode;
        set
        {
            if (mirrorMode == value) return;
            mirrorMode = value;
            graphic?.SetVerticesDirty();
        }
    }

    private Image? Img
    {
        get
        {
            if (!imageLooked) { image = GameObject.GetComponent<Image>(); imageLooked = true; }
            return image is not null && image ? image : null;
        }
    }

    private void ReadSize() => size = GameObject.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;

    protected override void OnEnable()
    {
        ReadSize();
        base.OnEnable();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        ReadSize();
        vh.GetUIVertexStream(stream);
        Mirror(stream, mirrorMode, size.X, size.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }

    /// <summary>Lays out the stream's n vertices as 2n (or 4n in <see cref="MirrorModeType.Quad"/>) for a w x h rect.</summary>
    internal static void Mirror(List<UIVertex> s, MirrorModeType mode, float w, float h)
    {
        int n = s.Count;
        int target = mode == MirrorModeType.Quad ? 4 * n : 2 * n;
        if (s.Capacity < target) s.Capacity = target;
        switch (mode)
        {
            case MirrorModeType.Horizontal:
                Shift(s, 0, n, 0, 0, -w / 2, 0, false);
                Shift(s, n, 2 * n, w, 0, -w / 2, 0, true);
                break;
            case MirrorModeType.Vertical:
                Shift(s, 0, n, 0, 0, 0, h / 2, false);
                Shift(s, n, 2 * n, 0, -h, 0, h / 2, true);
                break;
            case MirrorModeType.Quad:
                Shift(s, 0, n, 0, 0, -w / 2, h / 2, false);
                Shift(s, n, 2 * n, w, 0, -w / 2, h / 2, false);
                Shift(s, 2 * n, 3 * n, 0, -h, -w / 2, h / 2, false);
                Shift(s, 3 * n, 4 * n, w, -h, -w / 2, h / 2, true);
                break;
        }
    }

    /// <summary>
    /// Moves stream vertices [first, last): the right-hand ones of each quad (i mod 6 in 2..4) by
    /// <paramref name="rightX"/>, the others by <paramref name="leftX"/>; the upper ones (1..3) by
    /// <paramref name="topY"/>, the others by <paramref name="bottomY"/>. Unless in place, an
    /// unchanged copy of each is appended first.
    /// </summary>
    private static void Shift(List<UIVertex> s, int first, int last, float leftX, float topY, float rightX, float bottomY, bool inPlace)
    {
        for (int i = first; i < last; i++)
        {
            var v = s[i];
            if (!inPlace) s.Add(v);
            int q = i % 6;
            v.position.X += q is 2 or 3 or 4 ? rightX : leftX;
            v.position.Y += q is 1 or 2 or 3 ? topY : bottomY;
            s[i] = v;
        }
    }

    public int layoutPriority => 0;
    public float flexibleHeight => -1;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float minWidth => 0;
    public float preferredWidth => Img is { } i ? i.preferredWidth * (mirrorMode is MirrorModeType.Horizontal or MirrorModeType.Quad ? 2 : 1) : 0;
    public float preferredHeight => Img is { } i ? i.preferredHeight * (mirrorMode is MirrorModeType.Vertical or MirrorModeType.Quad ? 2 : 1) : 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
