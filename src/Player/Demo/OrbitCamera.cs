/*
 * The view is held as yaw, pitch and distance around Target. Start derives them from where the
 * object was placed, LateUpdate changes them from pointer and wheel, and Place turns them back
 * into a transform.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Maths;

namespace Player.Demo;

/// <summary>Keeps its camera looking at a target; dragging with the left mouse button turns it round, the wheel zooms.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 Target;
    public float DegreesPerPixel = 0.3f;
    public float MinDistance = 2f;
    public float MaxDistance = 30f;

    private float _yaw, _pitch, _distance;
    private Vector2? _lastPointer;

    protected override void Start()
    {
        var offset = Transform.Position - Target;
        _distance = Math.Clamp(offset.Length(), MinDistance, MaxDistance);
        var forward = -Vector3.Normalize(offset);
        // Negated because positive pitch looks down: a camera above the target has a negative
        // forward.Y.
        _pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathx.Rad2Deg;
        _yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        Place();
    }

    protected override void LateUpdate()
    {
        var pointer = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        // The first frame of a drag has no last pointer, so it only records one and the view
        // doesn't jump.
        if (Input.GetMouseButton(0) && _lastPointer is Vector2 last)
        {
            var delta = pointer - last;
            _yaw += delta.X * DegreesPerPixel;
            _pitch = Math.Clamp(_pitch + delta.Y * DegreesPerPixel, -85f, 85f);
        }
        _lastPointer = Input.GetMouseButton(0) ? pointer : null;
        float wheel = Input.MouseScrollDelta.Y;
        // Each wheel unit scales the distance by 0.9: from 10, two units give 8.1.
        if (wheel != 0f) _distance = Math.Clamp(_distance * MathF.Pow(0.9f, wheel), MinDistance, MaxDistance);
        Place();
    }

    private void Place()
    {
        var rotation = Mathx.Euler(_pitch, _yaw, 0f);
        Transform.Rotation = rotation;
        Transform.Position = Target - Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
    }
}
