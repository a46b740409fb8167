using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Tavrin;

/// <summary>Lifts each vertex of its text by a curve over the rect's width (the curve's last key follows the width).</summary>
[RequireComponent(typeof(Text))]
public sealed class UICurvedText : BaseMeshEffect, IRectDimensionsHandler
{
    public AnimationCurve curveForText = AnimationCurve.Linear(0, 0, 1, 1);
    public float curveMultiplier = 1f;
    public float curveFrequency = 1f;
    public float curvePhase;
    [NonSerialized] private RectTransform? rectTrans;

    private RectTransform? Rect => rectTrans ??= GameObject.GetComponent<RectTransform>();

    protected override void Awake() => FitCurve();

    protected override void OnEnable()
    {
        FitCurve();
        base.OnEnable();
    }

    public void OnRectTransformDimensionsChange() => FitCurve();

    /// <summary>Moves the curve's last key to the rect's width, keeping its value and tangents.</summary>
    private void FitCurve()
    {
        if (Rect is not { } rt || curveForText.Keys.Length == 0) return;
        curveForText.Keys[^1].Time = rt.Rect.Width;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0 || Rect is not { } rt) return;
        float width = rt.Rect.Width, pivot = rt.Pivot.X;
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var p = v.position;
            p.Y += curveForText.Evaluate((curvePhase + width * pivot + p.X) * curveFrequency) * curveMultiplier;
            v.position = p;
            vh.SetUIVertex(v, i);
        }
    }
}
