using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Navigation;

/// <summary>
/// Moves its object along navigation-mesh paths: <see cref="SetDestination"/> calculates a path
/// at once, and every frame the agent accelerates toward the next corner up to its speed, slows
/// down for the last one, turns toward its heading at its angular speed and stops within the
/// stopping distance (the path then ends). Cutscene tracks and scripts drive it the same way.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    private readonly NavMeshPath _path = new();
    private int _next;
    private float _speed;
    private Vector3 _destination;

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool isStopped { get; set; }

    public bool hasPath => _path.CornerCount > 0 && _next < _path.CornerCount;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public NavMeshPath path => _path;

    public Vector3 velocity { get; private set; }

    /// <summary>What is left to walk along the path's corners; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            float d = 0f;
            var at = Transform.Position;
            for (int i = _next; i < _path.CornerCount; i++)
            {
                d += Vector3.Distance(at, _path.GetCorner(i));
                at = _path.GetCorner(i);
            }
            return d;
        }
    }

    /// <summary>Moves the agent at once to the mesh point nearest to the position (within the endpoint range) and drops its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!NavMesh.SamplePosition(newPosition, out var hit, NavMeshData.EndpointRange, areaMask)) return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    /// <summary>Calculates the path to the target; false (the old path dropped) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!NavMesh.CalculatePath(Transform.Position, target, areaMask, _path))
        {
            ResetPath();
            return false;
        }
        _next = _path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _next = 0;
        _speed = 0f;
        velocity = Vector3.Zero;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One movement step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!hasPath || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        float remaining = remainingDistance;
        if (remaining <= stoppingDistance + ArriveTolerance)
        {
            ResetPath();
            return;
        }
        // Accelerate toward the speed; with braking, no faster than can still stop at the end.
        float target = speed;
        if (autoBraking && acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)) + acceleration * dt);
        _speed = acceleration > 0f ? MoveTowards(_speed, target, acceleration * dt) : target;
        float step = MathF.Min(_speed * dt, MathF.Max(0f, remaining - stoppingDistance));
        var pos = Transform.Position;
        var start = pos;
        while (step > 0f && _next < _path.CornerCount)
        {
            var corner = _path.GetCorner(_next);
            float d = Vector3.Distance(pos, corner);
            if (d <= step)
            {
                pos = corner;
                step -= d;
                _next++;
            }
            else
            {
                pos += (corner - pos) / d * step;
                step = 0f;
            }
        }
        velocity = (pos - start) / dt;
        if (updatePosition) Transform.Position = pos;
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (updateRotation && flat.LengthSquared() > 1e-8f)
        {
            var want = Mathx.LookRotation(Vector3.Normalize(flat));
            Transform.Rotation = RotateTowards(Transform.Rotation, want, angularSpeed * dt);
        }
        if (remainingDistance <= stoppingDistance + ArriveTolerance) ResetPath();
    }

    private const float ArriveTolerance = 1e-3f;

    private static float MoveTowards(float from, float to, float delta) =>
        MathF.Abs(to - from) <= delta ? to : from + MathF.Sign(to - from) * delta;

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
