using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object each canvas stage: a constant factor,
/// or the screen size against a reference resolution, blending width and height matching in
/// logarithmic space by <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public float matchWidthOrHeight;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = value; }

    /// <summary>The factor for a screen of this size.</summary>
    public float FactorFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    internal void Apply(int screenWidth, int screenHeight)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas) return;
        float f = FactorFor(screenWidth, screenHeight);
        if (f != canvas.ScaleFactor) canvas.ScaleFactor = f;
    }

    protected internal override void OnEnable() => UISystem.Current.Scalers.Add(this);
    protected internal override void OnDisable() => UISystem.Current.Scalers.Remove(this);
}
