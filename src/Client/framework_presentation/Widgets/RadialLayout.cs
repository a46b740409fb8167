using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>Places its children on a circle of <see cref="distance"/>, from <see cref="startAngle"/> in equal steps of the min-to-max angle range.</summary>
public sealed class RadialLayout : LayoutGroup
{
    public float distance;
    public float minAngle;
    public float maxAngle;
    public float startAngle;

    protected override void OnEnable()
    {
        base.OnEnable();
        CalculateRadial();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalculateRadial();
    }

    public override void CalculateLayoutInputVertical() => CalculateRadial();

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() { }

    private void CalculateRadial()
    {
        int n = Transform.ChildCount;
        if (n == 0) return;
        float step = (maxAngle - minAngle) / n;
        float angle = startAngle;
        var half = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null)
            {
                float a = angle * MathF.PI / 180f;
                child.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * distance;
                child.Pivot = half;
                child.AnchorMin = half;
                child.AnchorMax = half;
            }
            angle += step;
        }
    }
}
