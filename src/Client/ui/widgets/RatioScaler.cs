using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Scales its object so that content of its aspect ratio covers the parent's rect (the scale is
/// never below 1). Blocked axes keep their scale.
/// </summary>
public sealed class AspectRatioScaler : Behaviour, IRectDimensionsHandler
{
    public float m_AspectRatio = 1;
    public bool blockX, blockY;
    [System.NonSerialized] private Transform? cacheTran;

    private Transform CacheTran => cacheTran ??= Transform;

    public float aspectRatio
    {
        get => m_AspectRatio;
        set { if (m_AspectRatio != value) { m_AspectRatio = value; UpdateScale(); } }
    }

    protected override void Start() => UpdateScale();

    public void OnRectTransformDimensionsChange() => UpdateScale();

    /// <summary>Updates the scale now, or one frame later with <paramref name="delayUpdate"/>.</summary>
    internal void SetDirty(bool delayUpdate = false)
    {
        if (!delayUpdate) { UpdateScale(); return; }
        if (IsActiveAndEnabled) StartRoutine(Later());
    }

    private IEnumerator Later()
    {
        yield return null;
        UpdateScale();
    }

    /// <summary>The cover scale, or null when the parent's size or the ratio gives none.</summary>
    public static float? CoverScale(float w, float h, float ratio)
    {
        // Also nothing for a zero or negative side or ratio, which would give an infinite or NaN scale.
        if (w * w + h * h < 1e-10f || w <= 0 || h <= 0 || ratio <= 0) return null;
        float parent = w / h;
        if (ratio < parent) return w / ratio / h;
        if (ratio > parent) return h * ratio / w;
        return 1;
    }

    private void UpdateScale()
    {
        if (!IsActiveAndEnabled) return;
        var size = CacheTran.Parent?.GameObject.GetComponent<RectTransform>() is { } p ? p.Rect.Size : Vector2.Zero;
        if (CoverScale(size.X, size.Y, m_AspectRatio) is not float s) return;
        var cur = CacheTran.LocalScale;
        CacheTran.LocalScale = new Vector3(blockX ? cur.X : s, blockY ? cur.Y : s, cur.Z);
    }
}
