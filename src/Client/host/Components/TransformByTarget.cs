/*
 * Copies position, rotation and scale from a target to this object in LateUpdate, each behind its
 * own switch. Awake caches the object's transform, may replace the serialized target with one
 * found by tag, and prepares the squared threshold that FollowPosition compares against. Scripts
 * can change the target and most settings at any time, and the next LateUpdate uses them. With no
 * live target the object stays where it is.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Keeps its object on a target's position (chosen axes, with an offset, optionally in the
/// target's space and above a minimum change), rotation and scale after each frame's updates.
/// </summary>
[LuaClass]
public sealed partial class TransformByTarget : Behaviour
{
    [SerializeField] private Transform? target;
    [SerializeField] private bool syncPosition = true;
    [SerializeField] private bool syncPositionX = true;
    [SerializeField] private bool syncPositionY = true;
    [SerializeField] private bool syncPositionZ = true;
    [SerializeField] private float syncPositionPrecision;
    /// <summary>
    /// Square of syncPositionPrecision, kept so the distance test needs no square root. Any code
    /// that writes the precision must update this too, as the property setter and Awake do.
    /// </summary>
    private float sqrSyncPositionPrecision;
    [SerializeField] private Vector3 posOffset;
    [SerializeField] private bool localOffset;
    [SerializeField] private bool syncRotation;
    [SerializeField] private Vector3 rotOffset;
    [SerializeField] private bool syncScale;
    [SerializeField] private FindType findType = FindType.None;
    private Transform? cacheTransform;

    public bool SyncPosition { get => syncPosition; set => syncPosition = value; }

    public bool SyncPositionX { get => syncPositionX; set => syncPositionX = value; }

    public bool SyncPositionY { get => syncPositionY; set => syncPositionY = value; }

    public bool SyncPositionZ { get => syncPositionZ; set => syncPositionZ = value; }

    /// <summary>Least position change, in world units, that moves the object; 0 moves it always.</summary>
    public float SyncPositionPrecision
    {
        get => syncPositionPrecision;
        set
        {
            syncPositionPrecision = value;
            sqrSyncPositionPrecision = value * value;
        }
    }

    public Vector3 PositionOffset { get => posOffset; set => posOffset = value; }

    public bool SyncRotation { get => syncRotation; set => syncRotation = value; }

    public bool SyncScale { get => syncScale; set => syncScale = value; }

    /// <summary>Whether the offset is in the target's own space.</summary>
    internal bool LocalOffset { get => localOffset; set => localOffset = value; }

    internal Vector3 RotationOffset { get => rotOffset; set => rotOffset = value; }

    /// <summary>Sets the followed object; null stops the following.</summary>
    public void SetTarget(Transform? tar) => target = tar;

    protected override void Awake()
    {
        cacheTransform ??= Transform;
        if (findType != FindType.None)
        {
            // The enum member's name is itself the tag, so renaming a member changes the lookup.
            // When nothing is found, the serialized target is overwritten with null.
            var found = GameObject.FindWithTag(findType.ToString());
            target = found is null ? null : found.Transform;
        }
        // A serialized precision does not pass through the property setter, so its square is
        // computed here.
        sqrSyncPositionPrecision = syncPositionPrecision * syncPositionPrecision;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(target) || cacheTransform is null)
            return;
        if (syncPosition)
            FollowPosition(target);
        // The offset is added to the target's Euler angles axis by axis before conversion, not
        // applied as a second rotation.
        if (syncRotation)
            cacheTransform.Rotation = Engine.Maths.Mathx.Euler(target.EulerAngles + rotOffset);
        if (syncScale)
            cacheTransform.LocalScale = target.LocalScale;
    }

    private void FollowPosition(Transform target)
    {
        var current = cacheTransform!.Position;
        // Starting from the current position leaves an axis that is switched off unchanged and
        // adds nothing for it to the distance below.
        var next = current;
        var source = localOffset ? target.TransformPoint(posOffset) : target.Position + posOffset;
        if (syncPositionX) next.X = source.X;
        if (syncPositionY) next.Y = source.Y;
        if (syncPositionZ) next.Z = source.Z;
        // With a precision of 0.5, a gap of 0.3 gives 0.09 < 0.25 and is skipped, while a gap of
        // exactly 0.5 moves. The gap is measured from the object's own position, so small target
        // steps add up until they pass the threshold.
        if (syncPositionPrecision > 0f && Vector3.DistanceSquared(current, next) < sqrSyncPositionPrecision)
            return;
        cacheTransform.Position = next;
    }
}
