/*
 * Runs Lua snippets against an Animator and a legacy AnimationPlayer, then checks from C# what
 * they returned and what they changed. The engine assembly is bound before Lua starts, and each
 * test hands its objects to the script as globals. Driver frames of 0.1 s between snippets let
 * playback move on.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>The animation classes as scripts reach them.</summary>
public class AnimationLuaTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);
    private readonly LuaState _lua = new();

    public AnimationLuaTests()
    {
        // Binding comes before Start, so the engine's types are already known when scripts run.
        _lua.BindAssembly(typeof(LuaState).Assembly);
        _lua.Start();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _driver.Dispose();
    }

    [Fact]
    public void ScriptsDriveAnAnimatorItsGoalsAndItsStates()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", AnimatorTests.Ramp("idle", 1f)).Loop = true;
        layer.AddState("Run", AnimatorTests.Ramp("run", 2f)).Loop = true;
        var animator = new GameObject("actor").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        _lua["actor"] = animator.GameObject;

        var results = _lua.DoString(@"
            local a = actor:GetComponent('Animator')
            a:SetFloat('speed', 2.5)
            a:Play('Run')
            a:SetIKPosition(AvatarIKGoal.RightHand, Vector3.New(1, 2, 3))
            a:SetIKPositionWeight(AvatarIKGoal.RightHand, 0.75)
            a:SetLookAtPosition(Vector3.New(0, 5, 0))
            a:SetLookAtWeight(1, 0.2)
            a:SetTarget(AvatarTarget.LeftFoot, 0.4)
            return a:GetFloat('speed'), a:GetIKPosition(AvatarIKGoal.RightHand).y, a:GetIKPositionWeight(AvatarIKGoal.RightHand),
                a.LookAtBodyWeight, a.TargetNormalizedTime, a.Target == AvatarTarget.LeftFoot, Animator.StringToHash('Run')");
        // Floats such as 0.2 widen to doubles with a small tail, so numbers are rounded to five
        // places while the boolean passes unchanged. The hash is left out and compared exactly
        // below.
        Assert.Equal([2.5, 2.0, 0.75, 0.2, 0.4, true], results.Take(6).Select(r => r is double d ? Math.Round(d, 5) : r));
        Assert.Equal((double)Animator.StringToHash("Run"), results[6]);
        // Six frames make 0.6 s, which puts the 2 s Run clip near 0.3, inside the 0 to 0.9 window
        // that the match below asks for.
        _driver.Step(6);
        var after = _lua.DoString(@"
            local a = actor:GetComponent('Animator')
            a:MatchTarget(Vector3.New(1, 2, 3), Quaternion.identity, AvatarTarget.Root, MatchTargetWeightMask.New(Vector3.one, 1), 0, 0.9)
            return a:GetCurrentAnimatorStateInfo(0):IsName('Run'), a.IsMatchingTarget");
        Assert.Equal([true, true], after);
    }

    [Fact]
    public void ScriptsPlayLegacyClipsAndReadTheirStates()
    {
        var go = new GameObject("prop");
        var player = go.AddComponent<AnimationPlayer>();
        // Leaves the starting of clips to the script.
        player.PlayAutomatically = false;
        var clip = AnimatorTests.Ramp("slide", 2f);
        _lua["prop"] = go;
        _lua["slide"] = clip;

        // One clip is added under two names and each plays separately: after the cross-fade
        // 'other' reads as playing and 'slide' as stopped within the same script, and the count is
        // 2.
        var results = _lua.DoString(@"
            local p = prop:GetComponent('AnimationPlayer')
            slide.WrapMode = WrapMode.Loop
            p:AddClip(slide, 'slide')
            p:AddClip(slide, 'other')
            local ok = p:Play('slide')
            p:CrossFade('other')
            return ok, p:IsPlayingClip('other'), p:IsPlayingClip('slide'), slide.Length, p:GetClipCount(), p:GetClip('other') == slide");
        Assert.Equal([true, true, false, 2.0, 2.0, true], results);
        _driver.Step(5);
        // The ramp's x equals its time in seconds, so five frames of 0.1 s give 0.5.
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 4);
        // The script's assignment reached the very clip the test holds, not a copy.
        Assert.Equal(Engine.Maths.WrapMode.Loop, clip.WrapMode);
    }
}
