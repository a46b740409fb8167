/*
 * Checks that an animator stores IK goals, look-at settings and match targets and hands them back
 * without letting them alter the pose. Make builds each actor with a ramp clip borrowed from
 * AnimatorTests, so the actor's X equals the seconds played. Some tests only set and read values;
 * the others advance the driver in 0.1 s frames, because a match request needs a running state and
 * the pose needs a played clip.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>IK goals, look-at and match targets: kept as given, never solved into the pose.</summary>
public class AnimatorGoalsTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Walk is added first, so the first step enters it; no state runs before that. With the
    /// default length of 1 s, normalized time and seconds are the same number.
    /// </summary>
    private static Animator Make(string name = "actor", float clipLength = 1f)
    {
        var controller = new AnimatorController("c");
        var layer = controller.AddLayer("Base");
        layer.AddState("Walk", AnimatorTests.Ramp("walk", clipLength)).Loop = false;
        layer.AddState("Jump", AnimatorTests.Ramp("jump", clipLength));
        var a = new GameObject(name).AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return a;
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void EachGoalKeepsItsOwnValuesAndWeightsStayWithinZeroAndOne(float given, float kept)
    {
        var a = Make();
        foreach (var goal in Enum.GetValues<AvatarIKGoal>())
        {
            // Adding one gives each goal a distinct, non-zero value, so goals sharing a slot or
            // left unset would fail the comparison below.
            float k = (int)goal + 1;
            a.SetIKPosition(goal, new Vector3(k, 0, 0));
            a.SetIKRotation(goal, Quaternion.CreateFromYawPitchRoll(k * 0.1f, 0, 0));
            // Just one goal per weight kind gets the tested input. The fixed 0.5 and 0.25
            // elsewhere would expose a clamp or write that reached the wrong goal or the wrong
            // kind of weight.
            a.SetIKPositionWeight(goal, goal == AvatarIKGoal.LeftHand ? given : 0.5f);
            a.SetIKRotationWeight(goal, goal == AvatarIKGoal.RightFoot ? given : 0.25f);
        }
        a.SetLookAtWeight(given, given, given, given, given);

        foreach (var goal in Enum.GetValues<AvatarIKGoal>())
        {
            float k = (int)goal + 1;
            Assert.Equal(new Vector3(k, 0, 0), a.GetIKPosition(goal));
            Assert.Equal(k * 0.1f, QuaternionYaw(a.GetIKRotation(goal)), 4);
            Assert.Equal(goal == AvatarIKGoal.LeftHand ? kept : 0.5f, a.GetIKPositionWeight(goal));
            Assert.Equal(goal == AvatarIKGoal.RightFoot ? kept : 0.25f, a.GetIKRotationWeight(goal));
        }
        Assert.Equal([kept, kept, kept, kept, kept],
            new[] { a.LookAtWeight, a.LookAtBodyWeight, a.LookAtHeadWeight, a.LookAtEyesWeight, a.LookAtClampWeight });
        // A goal outside the enum is refused with an exception, not stored or ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetIKPosition((AvatarIKGoal)7, Vector3.One));
    }

    /// <summary>
    /// With pitch and roll at zero this reduces to atan2(sin yaw, cos yaw), in radians. For a yaw
    /// of 0.2, Y is sin 0.1 and W is cos 0.1, which gives 0.2 back.
    /// </summary>
    private static float QuaternionYaw(Quaternion q) => MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X));

    [Fact]
    public void GoalsNeverChangeThePoseTheClipsWrite()
    {
        var plain = Make("plain");
        var aimed = Make("aimed");
        aimed.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(5, 5, 5));
        aimed.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        aimed.SetIKRotation(AvatarIKGoal.LeftFoot, Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        aimed.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1f);
        aimed.SetLookAtPosition(new Vector3(0, 9, 0));
        aimed.SetLookAtWeight(1f, 1f);

        _driver.Step(4);
        Assert.Equal(plain.Transform.LocalPosition, aimed.Transform.LocalPosition);
        Assert.Equal(plain.Transform.LocalRotation, aimed.Transform.LocalRotation);
        // The two equalities above would also hold if neither actor had moved, so this proves that
        // the clip really wrote the pose.
        Assert.True(aimed.Transform.LocalPosition.X > 0, "the clip moved the actor");
        Assert.Equal(new Vector3(0, 9, 0), aimed.LookAtPosition);
        Assert.Equal(new Vector3(5, 5, 5), aimed.GetIKPosition(AvatarIKGoal.RightHand));
    }

    [Fact]
    public void LookAtWeightsDefaultAsTheCallDoes()
    {
        var a = Make();
        a.SetLookAtWeight(0.7f);
        Assert.Equal([0.7f, 0f, 1f, 0f, 0.5f], new[] { a.LookAtWeight, a.LookAtBodyWeight, a.LookAtHeadWeight, a.LookAtEyesWeight, a.LookAtClampWeight });
    }

    [Fact]
    public void AMatchRequestIsPendingUntilItsEndTimeItsStateEndsOrItIsInterrupted()
    {
        var a = Make(clipLength: 1f);
        var mask = new MatchTargetWeightMask(Vector3.One, 1f);
        a.MatchTarget(Vector3.One, Quaternion.Identity, AvatarTarget.LeftFoot, mask, 0f, 0.5f);
        Assert.False(a.IsMatchingTarget); // no state runs yet: nothing to match in

        _driver.Step(); // Walk at 0.1
        // The window is in normalized time and opens at the state's present 0.1.
        a.MatchTarget(new Vector3(1, 2, 3), Quaternion.Identity, AvatarTarget.LeftFoot, mask, 0.1f, 0.5f);
        Assert.True(a.TryGetMatchTarget(out var position, out _, out var part));
        Assert.Equal((new Vector3(1, 2, 3), AvatarTarget.LeftFoot), (position, part));
        _driver.Step(3); // 0.4
        Assert.True(a.IsMatchingTarget);
        // X is 0.4 from the ramp and Y and Z stay 0, so the pending target (1, 2, 3) has no pull
        // on the actor. The tolerance absorbs the rounding of four added 0.1 steps.
        Assert.Equal(new Vector3(0.4f, 0, 0), a.Transform.LocalPosition, new VectorNear(1e-4f));
        _driver.Step(1); // 0.5: the end time is reached
        Assert.False(a.IsMatchingTarget);

        a.MatchTarget(Vector3.Zero, Quaternion.Identity, AvatarTarget.Root, mask, 0.5f, 1f);
        Assert.True(a.IsMatchingTarget);
        // The window runs to 1 and no time passes here, so only the change of state can end the
        // request.
        a.Play("Jump");
        Assert.False(a.IsMatchingTarget);

        a.MatchTarget(Vector3.Zero, Quaternion.Identity, AvatarTarget.Root, mask, 0f, 1f);
        a.InterruptMatchTarget();
        Assert.False(a.TryGetMatchTarget(out _, out _, out _));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.6f)]
    public void GoalsAreClearedWhenTheAnimatorStartsOverAndKeptWhenItKeepsItsState(bool keepState, float weightAfter)
    {
        var a = Make();
        a.KeepStateOnDisable = keepState;
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.6f);
        a.SetLookAtWeight(0.6f);
        a.SetTarget(AvatarTarget.RightHand, 0.6f);
        _driver.Step();

        a.Enabled = false;
        a.Enabled = true;
        _driver.Step();
        Assert.Equal(weightAfter, a.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(weightAfter, a.LookAtWeight);
        // The same 0.6 was given to both weights and to the target time, so one expected value
        // serves all three.
        Assert.Equal(weightAfter, a.TargetNormalizedTime);
        Assert.Equal(keepState ? AvatarTarget.RightHand : AvatarTarget.Root, a.Target);
    }
}
