/*
 * Update advances Phase by frame time and sets the position outright from PointOnCircle, so Centre
 * and Radius can change mid-run, while moves made elsewhere are overwritten.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Player.Demo;

/// <summary>Moves its object round a centre in the horizontal plane at a steady angular speed.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2f;
    public float DegreesPerSecond = 45f;
    public float Phase;
    public float Spin;

    public static Vector3 PointOnCircle(Vector3 centre, float radius, float degrees)
    {
        // With radius 2, 0 degrees gives centre + (2, 0, 0) and 90 gives centre + (0, 0, 2).
        float a = degrees * Mathx.Deg2Rad;
        return centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
    }

    protected override void Update()
    {
        Phase += DegreesPerSecond * Time.DeltaTime;
        Transform.Position = PointOnCircle(Centre, Radius, Phase);
        if (Spin != 0f) Transform.Rotate(0, Spin * Time.DeltaTime, 0);
    }
}
