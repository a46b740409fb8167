using System.Numerics;
using Engine.Core;

namespace Player.Demo;

/// <summary>Moves its object round a centre at a steady angular speed.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2f;
    public float DegreesPerSecond = 45f;
    public float Phase;
    public float Spin;

    protected override void Update()
    {
        Phase += DegreesPerSecond * Time.DeltaTime;
        float a = Phase * MathF.PI / 180f;
        Transform.Position = Centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * Radius;
        if (Spin != 0f) Transform.Rotate(0, 0, Spin * Time.DeltaTime);
    }
}
