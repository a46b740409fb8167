using TestKit;
using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.Host.Boot;

public sealed class SampleBattleTests : IDisposable
{
    private readonly HostRoad road = new(clearsWorld: true);

    // The player installs the resource pools' loader after its first scene; the road does not run start-up hooks.
    public SampleBattleTests() => ResManagerLoader.Install();

    public void Dispose()
    {
        road.Dispose();
        ResourceLoader.Current = null;
        SkillManager.GetAnchorPosDel = null;
        SkillManager.BeginFlyerPathDel = null;
        SkillManager.GetVirtualCameraDel = null;
        SkillManager.PlayCompleteDel = null;
    }

    private object? Battle(string field) => road.LuaGlobal("SampleGame.battle." + field);

    [Fact]
    public void BEntersTheBattleLevelWhoseCameraAndAnimatedActorTakeOverAndTabGoesBack()
    {
        road.BootIntoMeadow();
        road.EnterBattle();
        Assert.Equal(1.0, Battle("entered"));
        Assert.Null(GameObject.Find("MeadowGround"));
        var actor = GameObject.Find("BattleActor")!;
        var animator = actor.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        var body = actor.Transform.Find("Body")!;
        float first = body.LocalPosition.Y;
        road.Step(8);
        Assert.NotEqual(first, body.LocalPosition.Y);
        var brain = Engine.Rendering.Camera.Main!.GetComponent<CameraBrain>()!;
        Assert.Equal("BattleCamera", brain.ActiveVirtualCamera!.GameObject.Name);
        // The hero was placed on the arena's spawn point.
        Assert.Equal(36f, GameObject.Find("Hero")!.Transform.Position.X, 2);

        road.Press(KeyCode.Tab);
        road.StepUntil(() => Battle("inside") is false);
        road.StepUntil(() => road.LuaGlobal("SampleGame.world.scene") as string == "Meadow");
        road.Step(2);
        Assert.NotEqual("BattleCamera", brain.ActiveVirtualCamera?.GameObject.Name);
        Assert.DoesNotContain(road.Logs, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("battle"));
    }

    private Engine.Rendering.MeshRenderer Body => GameObject.Find("BattleActor")!.Transform.Find("Body")!.GetComponent<Engine.Rendering.MeshRenderer>()!;

    private string BodyMaterial => Body.SharedMaterial!.Name;

    private double Shown(string label) => road.LuaGlobal("SampleGame.battle.shown." + label) is double d ? d : 0;

    private bool Said(string text) => road.Logs.Any(l => l.Contains("sample: battle: " + text));

    [Fact]
    public void TheBattlePlaysMusicTheEntryBlurTheActorsEffectsAndTheBuffsByKey()
    {
        road.BootIntoMeadow();
        road.EnterBattle();
        string skin = BodyMaterial;

        // Music as a 2D item through the game's audio manager; the entry effect holds the motion blur on for a moment.
        var blur = Engine.Rendering.Camera.Main!.GetComponent<MotionBlurEffects>()!;
        Assert.True(blur.Enabled);
        Assert.True(Said("battle entry: motion blur on"));
        road.StepUntil(() => Said("music playing"));
        Assert.NotNull(AudioManager.Singleton()!.bgPlayer);
        road.StepUntil(() => Said("battle entry: motion blur off"));
        Assert.False(blur.Enabled);

        // The attacher's aura hangs on the actor; the idle clip's event throws sparks.
        road.StepUntil(() => Shown("ground_ring") >= 1 && Shown("spark") >= 1);
        var actor = GameObject.Find("BattleActor")!;
        Assert.Contains(actor.GetComponentsInChildren<Engine.Particles.ParticleSystem>(), p => p.GameObject.Name.Contains("2004") || p.GameObject.Transform.Parent == actor.Transform);

        // "burn": the overlay material pulsed by its looping clip and the fire aura; it stays on.
        road.Press(KeyCode.F5);
        road.StepUntil(() => Said("burn added") && BodyMaterial.StartsWith("burn_overlay"));
        road.StepUntil(() => Body.HasAnimatedProperties && Shown("burn_aura") >= 1);
        road.Step(30);
        Assert.StartsWith("burn_overlay", BodyMaterial);
        Assert.False(Said("burn ended by itself"));

        // Removed softly, a continuous buff goes at once: the skin is back and the clip's values are dropped.
        road.Press(KeyCode.F7);
        Assert.True(Said("burn removed softly"));
        Assert.Equal(skin, BodyMaterial);
        Assert.False(Body.HasAnimatedProperties);

        // "shield_hit" ends by itself after its burst's "end" and its one-shot clip.
        road.Press(KeyCode.F6);
        road.StepUntil(() => Said("shield_hit added"));
        Assert.StartsWith("shield_overlay", BodyMaterial);
        road.StepUntil(() => Said("shield_hit ended by itself"));
        Assert.Equal(skin, BodyMaterial);

        // Removed softly while running, it still finishes its run first; removed by force, it goes at once.
        road.Press(KeyCode.F6);
        road.StepUntil(() => Shown("shield_hit") >= 2 && BodyMaterial.StartsWith("shield_overlay"));
        road.Press(KeyCode.F7);
        Assert.StartsWith("shield_overlay", BodyMaterial);
        road.StepUntil(() => BodyMaterial == skin);
        road.Press(KeyCode.F5);
        road.StepUntil(() => BodyMaterial.StartsWith("burn_overlay"));
        road.Press(KeyCode.F8);
        Assert.True(Said("burn removed by force"));
        Assert.Equal(skin, BodyMaterial);
        Assert.DoesNotContain(road.Logs, l => l.Contains("BuffManager") || l.Contains("ERROR"));
    }

    [Fact]
    public void FCastsTheFireballWhoseFlyerTrailExplosionCameraClipShakeAndNoisePlayUntilItsEnd()
    {
        road.BootIntoMeadow();
        road.EnterBattle();
        var camera = GameObject.FindWithTag("MainVirtualCamera")!.GetComponent<VirtualCamera>()!;
        var stage = CameraNoiseStage.Of(camera, add: false)!;
        Assert.Equal(0f, stage.AmplitudeGain);
        var start = camera.Transform.Position;

        road.Press(KeyCode.F);
        road.StepUntil(() => Said("fireball cast"));
        float narrowest = camera.FieldOfView;
        SkillFlyerAsset? flyer = null;
        bool shook = false;
        road.StepUntil(() =>
        {
            narrowest = MathF.Min(narrowest, camera.FieldOfView);
            flyer ??= Engine.Scenes.SceneManager.GetActiveScene().GetRootGameObjects()
                .SelectMany(r => r.GetComponentsInChildren<SkillFlyerAsset>()).FirstOrDefault()
                ?? ResidentObjectManager.Singleton()?.GetComponentsInChildren<SkillFlyerAsset>().FirstOrDefault();
            shook |= camera.Transform.Parent is { } p && p.Name == "CameraShake";
            return Said("fireball hit");
        });
        Assert.NotNull(flyer);
        Assert.True(narrowest < 55f, $"field of view went down to {narrowest} only");
        Assert.True(Shown("fireball trail") >= 1);
        road.StepUntil(() => Shown("fireball explosion") >= 1);
        // The noise "fireball" loads, then holds the gain at 1 for its time.
        road.StepUntil(() => stage.Profile is not null);
        Assert.Equal(1f, stage.AmplitudeGain);

        road.StepUntil(() =>
        {
            shook |= camera.Transform.Parent is { } p && p.Name == "CameraShake";
            return Said("fireball ended");
        });
        road.StepUntil(() => stage.AmplitudeGain == 0f && camera.Transform.Parent is null);
        Assert.True(shook);
        Assert.False(flyer);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(start, camera.Transform.Position, new VectorNear());
        Assert.Equal(1.0, road.LuaGlobal("SampleGame.fireball.casts"));
        Assert.Equal(1.0, road.LuaGlobal("SampleGame.fireball.hits"));
        Assert.DoesNotContain(road.Logs, l => l.Contains("ERROR") || (l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("fireball")));
    }
}

/// <summary>The player in the virtual display casts the fireball from its command line.</summary>
public sealed class SampleFireballPlayerTests
{
    [Fact]
    public void ThePlayerCastsTheFireballAndSeesItsHitAndEnd()
    {
        using var sample = new SamplePack();
        var run = sample.RunPlayer(["--frames", "240", "--size", "640x360", "--battle", "--fireball"], TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        foreach (var line in new[] { "entered the battle level", "fireball cast", "fireball hit", "fireball ended" })
            Assert.Contains("sample: battle: " + line, run.Errors);
        Assert.DoesNotContain(run.Errors.Split('\n'), l => l.Contains("[error]") && !l.Contains("OnConnect--->>>"));
    }
}

/// <summary>The sample run by the player in the virtual display, sent into the battle level from its command line.</summary>
public sealed class SampleBattlePlayerTests
{
    [Fact]
    public void ThePlayerEntersTheBattleLevelWithoutScriptErrorsPlaysTheMusicAndShowsTheBurningActor()
    {
        using var sample = new SamplePack();
        var shot = sample.Temp["battle.png"];
        var run = sample.RunPlayer(["--frames", "150", "--size", "640x360", "--screenshot", shot, "--battle", "--burn"], TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        foreach (var line in new[] { "entered the battle level", "battle entry: motion blur on", "music playing", "burn added", "battle entry: motion blur off" })
            Assert.Contains("sample: battle: " + line, run.Errors);
        Assert.DoesNotContain(run.Errors.Split('\n'), SampleLogs.IsOtherError);
        var png = new PngPixels(shot);
        // The actor stands in the middle of the battle camera's view, burning: the yellow overlay
        // (pulsed by its clip) instead of its own red.
        var middle = png[320, 180];
        Assert.True(middle.R > 200 && middle.G > 110 && middle.B < 110, $"middle is {middle}");
    }
}
