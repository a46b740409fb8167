using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>The four limbs an animator can be given inverse-kinematics goals for.</summary>
[Engine.Scripting.LuaClass]
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>The body parts a match target can name.</summary>
[Engine.Scripting.LuaClass]
public enum AvatarTarget { Root, Body, LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>How much of a match target's position (per axis) and rotation is asked for.</summary>
[Engine.Scripting.LuaClass]
public struct MatchTargetWeightMask
{
    public MatchTargetWeightMask(Vector3 positionXYZWeight, float rotationWeight)
    {
        PositionXYZWeight = positionXYZWeight;
        RotationWeight = rotationWeight;
    }

    public Vector3 PositionXYZWeight;
    public float RotationWeight;
}

/// <summary>
/// Goals an animator is given for its pose: inverse-kinematics positions and rotations per limb,
/// where to look and how much, and the target to match. There is no skeleton solver here: every
/// value is stored as given (weights clamped to 0..1) and read back, and the pose the clips write
/// is never changed by them. The goals are cleared when the animator starts over (see
/// <see cref="KeepStateOnDisable"/>).
/// </summary>
public sealed partial class Animator
{
    private readonly Vector3[] _ikPositions = new Vector3[4];
    private readonly Quaternion[] _ikRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] _ikPositionWeights = new float[4];
    private readonly float[] _ikRotationWeights = new float[4];
    private MatchRequest? _match;

    private sealed record MatchRequest(Vector3 Position, Quaternion Rotation, AvatarTarget Part, MatchTargetWeightMask Mask,
        float Start, float End, int StateHash);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPositions[Goal(goal)] = goalPosition;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPositions[Goal(goal)];
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPositionWeights[Goal(goal)] = Weight(value);
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeights[Goal(goal)];

    /// <summary>Stores a goal rotation (normalised; a zero quaternion counts as no turn).</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) =>
        _ikRotations[Goal(goal)] = goalRotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(goalRotation) : Quaternion.Identity;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotations[Goal(goal)];
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotationWeights[Goal(goal)] = Weight(value);
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeights[Goal(goal)];

    /// <summary>The world point the animator was asked to look at.</summary>
    public Vector3 LookAtPosition { get; private set; }
    public float LookAtWeight { get; private set; }
    public float LookAtBodyWeight { get; private set; }
    public float LookAtHeadWeight { get; private set; } = 1f;
    public float LookAtEyesWeight { get; private set; }
    public float LookAtClampWeight { get; private set; } = 0.5f;

    public void SetLookAtPosition(Vector3 lookAtPosition) => LookAtPosition = lookAtPosition;

    /// <summary>Stores the look-at weights: overall, body, head, eyes and the clamp (each clamped to 0..1).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAtWeight = Weight(weight);
        LookAtBodyWeight = Weight(bodyWeight);
        LookAtHeadWeight = Weight(headWeight);
        LookAtEyesWeight = Weight(eyesWeight);
        LookAtClampWeight = Weight(clampWeight);
    }

    /// <summary>The body part named by the last <see cref="SetTarget"/>.</summary>
    public AvatarTarget Target { get; private set; }

    /// <summary>The normalised time of the current state at which <see cref="Target"/> is wanted.</summary>
    public float TargetNormalizedTime { get; private set; }

    /// <summary>Where the target stands: with no skeleton every part is the animator's own transform.</summary>
    public Vector3 TargetPosition => Transform.Position;
    public Quaternion TargetRotation => Transform.Rotation;

    /// <summary>Names the body part and the normalised time of the current state that the target is taken at.</summary>
    public void SetTarget(AvatarTarget targetIndex, float targetNormalizedTime)
    {
        Target = targetIndex;
        TargetNormalizedTime = float.IsFinite(targetNormalizedTime) ? targetNormalizedTime : 0f;
    }

    /// <summary>
    /// Asks that a body part reach a position and rotation between two normalised times of the
    /// current state (layer 0). The request is kept, not solved: <see cref="IsMatchingTarget"/>
    /// holds while that state runs and has not passed the end time.
    /// </summary>
    public void MatchTarget(Vector3 matchPosition, Quaternion matchRotation, AvatarTarget targetBodyPart, MatchTargetWeightMask weightMask,
        float startNormalizedTime, float targetNormalizedTime = 1f)
    {
        var state = GetCurrentAnimatorStateInfo(0);
        if (state.FullPathHash == 0 && state.ShortNameHash == 0) return;
        float start = float.IsFinite(startNormalizedTime) ? startNormalizedTime : 0f;
        float end = float.IsFinite(targetNormalizedTime) ? targetNormalizedTime : 1f;
        _match = new MatchRequest(matchPosition, matchRotation, targetBodyPart, weightMask, start, Math.Max(start, end), state.FullPathHash);
    }

    /// <summary>True while a match request is pending for the state it was made in.</summary>
    public bool IsMatchingTarget
    {
        get
        {
            if (_match is null) return false;
            var state = GetCurrentAnimatorStateInfo(0);
            if (state.FullPathHash != _match.StateHash || state.NormalizedTime >= _match.End) _match = null;
            return _match is not null;
        }
    }

    /// <summary>The pending match's position, rotation and body part (false when none is pending).</summary>
    public bool TryGetMatchTarget(out Vector3 position, out Quaternion rotation, out AvatarTarget part)
    {
        bool pending = IsMatchingTarget;
        position = pending ? _match!.Position : default;
        rotation = pending ? _match!.Rotation : Quaternion.Identity;
        part = pending ? _match!.Part : AvatarTarget.Root;
        return pending;
    }

    /// <summary>Drops the pending match request.</summary>
    public void InterruptMatchTarget(bool completeMatch = true) => _match = null;

    private void ResetGoals()
    {
        Array.Clear(_ikPositions);
        Array.Fill(_ikRotations, Quaternion.Identity);
        Array.Clear(_ikPositionWeights);
        Array.Clear(_ikRotationWeights);
        LookAtPosition = default;
        SetLookAtWeight(0f);
        Target = AvatarTarget.Root;
        TargetNormalizedTime = 0f;
        _match = null;
    }

    private static int Goal(AvatarIKGoal goal) =>
        (uint)goal < 4u ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal), goal, "not an IK goal");

    private static float Weight(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
