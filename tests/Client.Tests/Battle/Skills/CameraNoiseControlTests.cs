/*
 * Plays noise on a virtual camera through StartNoise, the setters, NoiseSwitch and Lua scripts,
 * and reads the result from the camera's CameraNoiseStage. The constructor installs a NoiseLoader
 * as ResourceLoader.Current, so a test first registers an asset with Add, then starts it by name
 * and steps the world, whose frames last 0.1 s, before it looks at the stage.
 * ResourceLoader.Current and SkillManager.GetVirtualCameraDel are static and outlive a test, so
 * Dispose clears both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;
using Game;

namespace Client.Tests.Battle.Skills;

/// <summary>Noise assets started on the battle camera: timed stops, overlaps, the switch and the setters.</summary>
public sealed class CameraNoiseControlTests : IDisposable
{
    /// <summary>Hands out the noise assets it was given, by bundle path, at once; others fail.</summary>
    internal sealed class NoiseLoader : IResourceLoader
    {
        public readonly Dictionary<string, NoiseAsset> Assets = new();
        public readonly List<string> Requests = new();

        public string? NameToAssetBundleName<T>(string assetName) => ResManager.NameToAssetBundleName<T>(assetName);

        /// <summary>
        /// Calls onloaded before it returns, so a request is settled within the call that made it.
        /// A missing path gives null and an error text rather than an exception.
        /// </summary>
        public void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded)
        {
            Requests.Add(path);
            if (Assets.TryGetValue(path, out var a)) onloaded(a, null);
            else onloaded(null, "no such asset " + path);
        }

        /// <summary>
        /// Returns the profile so that a test can check by reference which noise the stage plays. A
        /// duration of 0 makes the noise untimed; adding a name again replaces its asset.
        /// </summary>
        public NoiseProfile Add(string name, float duration)
        {
            var profile = new NoiseProfile { PositionX = [new NoiseOctave(1f, 1f)] };
            Assets[$"noise/{name.ToLowerInvariant()}.asset"] = new NoiseAsset { Name = name, noiseProfile = profile, duration = duration };
            return profile;
        }
    }

    private readonly EngineWorld world = new(frameTime: 0.1f);
    private readonly NoiseLoader loader = new();
    /// <summary>
    /// xunit builds a new instance for each test, so each gets its own eight hex digits, and a
    /// noise loaded by one test can't answer for the same name in the next.
    /// </summary>
    private readonly string tag = Guid.NewGuid().ToString("N")[..8];

    public CameraNoiseControlTests() => ResourceLoader.Current = loader;

    public void Dispose()
    {
        ResourceLoader.Current = null;
        SkillManager.GetVirtualCameraDel = null;
        world.Dispose();
    }

    private string N(string name) => name + tag;

    [Fact]
    public void ATimedNoiseHoldsTheGainAtOneForItsDurationAndAnUntimedOneLeavesTheGain()
    {
        var camera = new GameObject("vcam").AddComponent<VirtualCamera>();
        var timed = loader.Add(N("Quake"), 1f);
        var stage = CameraNoiseStage.Of(camera, add: true)!;
        stage.AmplitudeGain = 0.25f;
        camera.StartNoise(N("Quake"));
        Assert.Same(stage, CameraNoiseStage.Of(camera, add: false));
        world.Step(2);
        Assert.Same(timed, stage.Profile);
        Assert.Equal(1f, stage.AmplitudeGain);
        // 13 frames in all make 1.3 s, past the 1 s duration, so the stop has set the gain to 0.
        world.Step(11);
        Assert.Equal(0f, stage.AmplitudeGain);

        var endless = loader.Add(N("Hum"), 0f);
        // The stop left the gain at 0. With 0.5 it shows that an untimed noise writes neither a 1
        // at its start nor a 0 later, even after 30 frames.
        stage.AmplitudeGain = 0.5f;
        camera.StartNoise(N("Hum"));
        world.Step(30);
        Assert.Same(endless, stage.Profile);
        Assert.Equal(0.5f, stage.AmplitudeGain);

        // A name that never loads changes nothing; neither does an empty one.
        camera.StartNoise(N("Missing"));
        camera.StartNoise("");
        world.Step(3);
        Assert.Same(endless, stage.Profile);
    }

    [Fact]
    public void AnEarlierNoisesStopDoesNotSilenceALaterNoiseStillRunning()
    {
        var camera = new GameObject("vcam").AddComponent<VirtualCamera>();
        loader.Add(N("Short"), 1f);
        var later = loader.Add(N("Long"), 2f);
        camera.StartNoise(N("Short"));
        // Long starts at about 0.5 s, so its 2 s run to about 2.5 s, while Short's stop falls due
        // at about 1 s.
        world.Step(5);
        camera.StartNoise(N("Long"));
        world.Step(8); // past the first noise's stop
        var stage = CameraNoiseStage.Of(camera, add: false)!;
        Assert.Same(later, stage.Profile);
        Assert.Equal(1f, stage.AmplitudeGain);
        world.Step(15); // past the second's
        Assert.Equal(0f, stage.AmplitudeGain);

        // Both stops gave their reference back: the unreferenced entries may be dropped, and a
        // fresh start loads again once they are.
        loader.Requests.Clear();
        // Each filler lasts 0.05 s, less than a frame, so two steps are enough for it to stop and
        // give its reference back. Twelve new names pass through this way, after which Short must
        // have been dropped.
        for (int i = 0; i < 12; i++)
        {
            loader.Add(N("Filler" + i), 0.05f);
            camera.StartNoise(N("Filler" + i));
            world.Step(2);
        }
        camera.StartNoise(N("Short"));
        Assert.Contains($"noise/{N("Short").ToLowerInvariant()}.asset", loader.Requests);
    }

    [Fact]
    public void SettersNeedAStageAndTheSwitchCountsFromOne()
    {
        var camera = new GameObject("vcam").AddComponent<VirtualCamera>();
        var profile = new NoiseProfile();
        camera.SetNoiseProfile(profile);
        camera.SetAmplitudeGain(3f);
        camera.SetFrequencyGain(4f);
        camera.StartNoise("anything", 2f);
        Assert.Null(CameraNoiseStage.Of(camera, add: false));

        var stage = CameraNoiseStage.Of(camera, add: true)!;
        camera.SetNoiseProfile(profile);
        camera.SetAmplitudeGain(3f);
        camera.SetFrequencyGain(4f);
        Assert.Equal((profile, 3f, 4f), (stage.Profile, stage.AmplitudeGain, stage.FrequencyGain));

        var first = loader.Add(N("First"), 0f);
        var second = loader.Add(N("Second"), 0f);
        var sw = new GameObject("switch").AddComponent<NoiseSwitch>();
        sw.noiseAssets = [N("First"), N("Second")];
        sw.Switch(1); // no camera given yet
        world.Step();
        Assert.Same(profile, stage.Profile);
        SkillManager.GetVirtualCameraDel = () => camera;
        // Two names make 1 and 2 the valid numbers; 0, 3 and -1 lie outside them and leave the
        // profile alone.
        foreach (int outside in new[] { 0, 3, -1 }) sw.Switch(outside);
        world.Step();
        Assert.Same(profile, stage.Profile);
        sw.Switch(1);
        world.Step();
        Assert.Same(first, stage.Profile);
        sw.Switch(2);
        world.Step();
        Assert.Same(second, stage.Profile);
    }

    /// <summary>
    /// Expected values as Lua hands them back: numbers and enum values arrive as double, and
    /// vectors are cut down to one component, such as the y of 2 in posAnchorOffset. For
    /// noiseAssets the script stores the length, 2.
    /// </summary>
    private static readonly (string Member, object Expected)[] NamedMembers =
    [
        ("AnimName", "cam_push"), ("PosAnchor", (double)SkillPosAnchor.EachRoot), ("PosAnchorOffset", 2.0), ("AnimClip", "cam_push"),
        ("ClipSet", true), ("Shake", 0.0), ("ShakeDirectionStrength", 3.0), ("ShakeSpeed", 2.0),
        ("ShakeDuration", 0.5), ("noiseAssets", 2.0), ("noiseProfile", true), ("duration", 0.0), ("Dispose", true),
    ];

    [Fact]
    public void ScriptsReachTheCameraFeaturesTheNoiseAssetsAndTheNoiseControlsAsCameraMethods()
    {
        var camera = new GameObject("vcam").AddComponent<VirtualCamera>();
        var profile = loader.Add(N("Lua"), 0f);
        var other = loader.Add(N("Other"), 0f);
        var sw = new GameObject("switch").AddComponent<NoiseSwitch>();
        sw.noiseAssets = [N("Lua"), N("Other")];
        var anim = new SkillFeatureCameraAnim { animName = "cam_push", posAnchor = SkillPosAnchor.EachRoot, posAnchorOffset = new Vector3(0, 2, 0) };
        var clip = new Engine.Animation.AnimationClip("cam_push");
        var shake = new SkillFeatureCameraEffect
        {
            shakeCurve = Engine.Maths.AnimationCurve.Linear(0f, 0f, 1f, 1f),
            shakeDirectionStrength = new Vector3(3, 0, 0), shakeSpeed = 2f, shakeDuration = 0.5f,
        };
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(Game.ClientAssembly.Assembly);
        lua.Start();
        // The chunk returns a function so that the C# objects can go in as arguments. It leaves
        // its findings in the globals R, SWITCH and OWN, which later DoString calls read. Either
        // asset in the loader will do as the last argument, since both have duration 0.
        lua.DoString(@"
            R = {}
            return function(cam, name, sw, anim, clip, shake, asset)
                R.AnimName, R.PosAnchor, R.PosAnchorOffset = anim.AnimName, anim.PosAnchor, anim.PosAnchorOffset.y
                anim.AnimClip = clip
                R.ClipSet = anim.AnimClip == clip
                R.AnimClip = anim.AnimClip.Name
                R.Shake, R.ShakeCurve = SkillFeatureCameraEffect.Type.Shake, shake.ShakeCurve
                R.ShakeDirectionStrength, R.ShakeSpeed, R.ShakeDuration = shake.ShakeDirectionStrength.x, shake.ShakeSpeed, shake.ShakeDuration
                R.noiseAssets = #sw.noiseAssets
                R.noiseProfile, R.duration = asset.noiseProfile ~= nil, asset.duration
                asset:Dispose()
                R.Dispose = true
                cam:StartNoise(name); cam:SetAmplitudeGain(0.5); cam:SetFrequencyGain(2); cam:StartNoise(name, 3)
                SWITCH = sw
                OWN = NoiseProfile.New()
            end", "reach")[0].As<LuaFunction>().Invoke(camera, N("Lua"), sw, anim, clip, shake, loader.Assets.Values.First());
        world.Step();
        var stage = CameraNoiseStage.Of(camera, add: false)!;
        // The gain of 0.5 and the frequency of 2 were set between the two StartNoise calls, so the
        // second call, with its extra argument 3, must not have changed them.
        Assert.Equal((profile, 0.5f, 2f), (stage.Profile, stage.AmplitudeGain, stage.FrequencyGain));
        Assert.Same(clip, anim.AnimClip);
        Assert.Same(shake.shakeCurve, lua.DoString("return R.ShakeCurve")[0]);
        var results = (LuaTable)lua.DoString("return R")[0]!;
        // Gathers the mismatches first, so that one failure lists each wrong member with the value
        // found; a member that read as nil shows as nil.
        var wrong = NamedMembers.Where(m => !Equals(m.Expected, results[m.Member])).Select(m => $"{m.Member}={results[m.Member] ?? "nil"}").ToArray();
        Assert.Empty(wrong);

        // The switch from the scripts, and a profile they made themselves.
        SkillManager.GetVirtualCameraDel = () => camera;
        lua.DoString("SWITCH:Switch(2)");
        world.Step();
        Assert.Same(other, stage.Profile);
        lua.DoString("return function(cam) cam:SetNoiseProfile(OWN) end")[0].As<LuaFunction>().Call(camera);
        Assert.Same(lua.DoString("return OWN")[0], stage.Profile);
    }
}

internal static class LuaResultExtensions
{
    /// <summary>
    /// IsType wants the exact runtime type, so null or a derived type fails the test here instead
    /// of at a later cast.
    /// </summary>
    public static T As<T>(this object? value) => Assert.IsType<T>(value);
}
