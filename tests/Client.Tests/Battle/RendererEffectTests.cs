/*
 * Tests how an effect swaps materials into a renderer, plays a clip and puts the defaults back.
 * The nested Loader stands in as ResourceLoader.Current and holds each load until a test calls
 * Finish, so a test decides whether Play finds its material ready or has to wait. LoadMaterial
 * registers a name and finishes its load at once, while Actor builds the object with its base
 * materials. Copies taken from the pool are recognised by reference, not by name.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game;

namespace Client.Tests.Battle;

/// <summary>Effect materials swapped into a renderer and put back, with their pooled copies.</summary>
public sealed class RendererEffectTests : IDisposable
{
    /// <summary>Finishes material and clip loads when the test says so.</summary>
    private sealed class Loader : IResourceLoader
    {
        public readonly Dictionary<string, Action<EngineObject?, string?>> Pending = new();

        /// <summary>
        /// Builds the key under which a load waits, such as "Material/glow1"; the strings passed to
        /// Finish must have the same form.
        /// </summary>
        public string? NameToAssetBundleName<T>(string assetName) => typeof(T).Name + "/" + assetName;

        public void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded) => Pending[path] = onloaded;

        public void Finish(string path, EngineObject obj)
        {
            var done = Pending[path];
            // Removed before the callback, so a new request for the same path made inside it is
            // not lost.
            Pending.Remove(path);
            done(obj, null);
        }
    }

    /// <summary>
    /// Counts test instances. Register is static, so names such as "glow1" and "pulse1" keep
    /// materials loaded by one test from being found by another.
    /// </summary>
    private static int s_names;
    private readonly EngineWorld world = new(frameTime: 0.1f);
    private readonly Loader loader = new();
    private readonly string glow = "glow" + ++s_names;
    /// <summary>
    /// Reads the counter that glow has just raised, so this field must stay below it for both to
    /// share a number.
    /// </summary>
    private readonly string pulse = "pulse" + s_names;

    public RendererEffectTests() => ResourceLoader.Current = loader;

    public void Dispose()
    {
        // The loader is static and would otherwise outlive this test.
        ResourceLoader.Current = null;
        world.Dispose();
    }

    private static Material Mat(string name) => new(Shader.Find(BuiltinShaders.UnlitName)!) { Name = name };

    private static (RendererEffect Fx, MeshRenderer R) Actor(int materials)
    {
        var go = new GameObject("hero");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = Enumerable.Range(0, materials).Select(i => Mat("base" + i)).ToArray();
        // The effect is added last, so the renderer already has its base materials by then.
        return (go.AddComponent<RendererEffect>(), r);
    }

    private void LoadMaterial(string name)
    {
        RendererEffect.Register(new RendererEffectData { materialNames = [name] });
        loader.Finish("Material/" + name, Mat(name));
    }

    [Fact]
    public void AnEmptyNameStandsForTheDefaultsAndALoadedPlayEndsInsidePlay()
    {
        LoadMaterial(glow);
        var (fx, r) = Actor(2);
        var defaults = r.SharedMaterials;
        // Starts as a non-null clip, so that finding null proves the callback ran.
        AnimationClip? ended = new("unset");
        fx.Play(new RendererEffectData { materialNames = ["", glow] }, c => ended = c);
        Assert.Null(ended); // called with no clip before Play returned
        Assert.Null(fx.curJob);
        var now = r.SharedMaterials;
        // The empty name expands to both defaults, and the glow copy follows: 2 + 1 = 3.
        Assert.Equal(3, now.Length);
        Assert.Same(defaults[0], now[0]);
        Assert.Same(defaults[1], now[1]);
        Assert.Equal(glow, now[2]!.Name);
        fx.Revert();
        Assert.Equal(defaults, r.SharedMaterials);

        // The reverted copy went back to the pool: the next play gets it again.
        fx.Play(new RendererEffectData { materialNames = [glow] });
        Assert.Same(now[2], r.SharedMaterials[0]);
    }

    [Fact]
    public void ASecondPlayWhileTheFirstWaitsWinsAndTheCopiesGoBackOnReplay()
    {
        var (fx, r) = Actor(1);
        var defaults = r.SharedMaterials;
        // Registered but not finished, so the first Play has to wait and curJob is set.
        RendererEffect.Register(new RendererEffectData { materialNames = [glow] });
        fx.Play(new RendererEffectData { materialNames = [glow] });
        Assert.NotNull(fx.curJob);
        LoadMaterial(pulse);
        fx.Play(new RendererEffectData { materialNames = [pulse] });
        // The first play's material arrives after the second play has taken over. The frames that
        // follow give the old job a chance to act, and it must not.
        loader.Finish("Material/" + glow, Mat(glow));
        world.Step(3);
        Assert.Equal(pulse, r.SharedMaterials[0]!.Name);
        var first = r.SharedMaterials[0];

        fx.Play(new RendererEffectData { materialNames = [glow] });
        Assert.Equal(glow, r.SharedMaterials[0]!.Name);
        fx.Play(new RendererEffectData { materialNames = [pulse] });
        // Playing glow released the pulse copy, so this play gets the same object back.
        Assert.Same(first, r.SharedMaterials[0]);
        // Deactivating the object reverts the effect without a call to Revert.
        fx.GameObject.SetActive(false);
        Assert.Equal(defaults, r.SharedMaterials);
    }

    [Fact]
    public void AClipPlaysOnTheDefaultsAndReportsItsEndAfterItsLength()
    {
        var (fx, r) = Actor(1);
        var defaults = r.SharedMaterials;
        RendererEffect.Register(new RendererEffectData { animationClipName = pulse });
        var clip = new AnimationClip { Name = pulse };
        // The last key is at 0.5 s, which makes the clip that long. With 0.1 s frames it is still
        // playing after three steps, 0.3 s, and over after six, 0.6 s.
        clip.SetCurve("", typeof(Transform), "localPosition.x", Engine.Maths.AnimationCurve.Linear(0, 0, 0.5f, 1));
        loader.Finish("AnimationClip/" + pulse, clip);
        AnimationClip? ended = null;
        fx.Play(new RendererEffectData { animationClipName = pulse }, c => ended = c);
        Assert.Equal(defaults, r.SharedMaterials);
        Assert.True(fx.animCom!.IsPlaying);
        world.Step(3);
        Assert.Null(ended);
        world.Step(3);
        Assert.Same(clip, ended);

        // A disabled player that keeps a default clip holds the effect unless forced.
        fx.Play(new RendererEffectData { materialNames = [], animationClipName = pulse });
        fx.animCom.Enabled = false;
        fx.animCom.Clip = clip;
        // A marker material shows whether Revert did anything: it survives Revert(false) and is
        // replaced by the defaults on Revert(true).
        r.SharedMaterials = [Mat("other")];
        fx.Revert(false);
        Assert.Equal("other", r.SharedMaterials[0]!.Name);
        fx.Revert(true);
        Assert.Equal(defaults, r.SharedMaterials);
    }

    [Fact]
    public void PlayingOnAnInactiveObjectIsLoggedAndChangesNothing()
    {
        var (fx, r) = Actor(1);
        fx.GameObject.SetActive(false);
        bool called = false;
        fx.Play(new RendererEffectData(), _ => called = true);
        // The callback is not called either, so a caller cannot count on it when Play is refused.
        Assert.False(called);
        Assert.Contains("hero未激活，无法播放！", world.Errors);
        // This object has no renderer. After one frame the component converts to false, as a
        // destroyed engine object does.
        var bare = new GameObject("bare").AddComponent<RendererEffect>();
        world.Step();
        Assert.False(bare);
    }
}
