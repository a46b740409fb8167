using Engine.Core;
using Engine.Rendering;

/// <summary>At start, scales the trail on its object by the object's world x scale.</summary>
public class TrailRendererAdaption : Behaviour
{
    [NonSerialized] public TrailRenderer? trailRenderer;

    protected override void Start()
    {
        trailRenderer = GetComponent<TrailRenderer>();
        if (!trailRenderer) return;
        trailRenderer!.WidthMultiplier = trailRenderer.StartWidth * Transform.LossyScale.X;
    }
}
