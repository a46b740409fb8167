/*
 * Checks how clips animate a renderer's material values and which source wins when a frame is
 * drawn. Each test makes a cube with SceneKit and either writes values directly through
 * IPropertyAnimationTarget or attaches a player and steps the driver. DrawOnce then renders a
 * frame into the recording device, and the record tells the value and the source of a property.
 * Animated values form a layer of their own above the property block and the material, and they go
 * when the player that wrote them is disabled.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Tests.Rendering;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>Clips that animate a renderer's material values ("material._Color.r").</summary>
public class MaterialAnimationTests : IDisposable
{
    private readonly FrameDriver _driver = new(0.1f);
    private readonly NullGraphicsDevice _device = new();

    /// <summary>
    /// The graphics device and the scene's globals are shared beyond this instance, so each test
    /// starts from a reset state and Dispose resets it again.
    /// </summary>
    public MaterialAnimationTests()
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose()
    {
        SceneKit.ResetGlobals();
        _driver.Dispose();
    }

    /// <summary>A clip holding the red channel of "_Color" at a level.</summary>
    private static AnimationClip RedAt(float red, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip("red") { WrapMode = wrap };
        // The curve drives one channel only, so the tests can see where the other three take their
        // values from.
        clip.SetCurve("", typeof(MeshRenderer), "material._Color.r", AnimationCurve.Constant(0f, 1f, red));
        return clip;
    }

    /// <summary>
    /// Earlier records are cleared first, so the single draw belongs to this frame. The scene must
    /// hold a camera and exactly one visible renderer, otherwise Single fails.
    /// </summary>
    private DrawRecord DrawOnce()
    {
        _device.Draws.Clear();
        Graphics.RenderFrame();
        return Assert.Single(_device.Draws);
    }

    [Fact]
    public void AnimatedValuesShowOverTheBlocksWithoutTouchingTheBlocksOrTheMaterial()
    {
        var material = new Material(SceneKit.Unlit);
        material.SetColor("_Color", new Color(0.1f, 0.6f, 0.7f, 0.8f));
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        SceneKit.Camera();
        var scripted = new MaterialPropertyBlock();
        // The block's 0.3 differs from both the material's and the clip's values, so a result
        // taken from the wrong source would show.
        scripted.SetColor("_Color", new Color(0.3f, 0.3f, 0.3f));
        scripted.SetFloat("_Cutoff", 0.25f);
        r.SetPropertyBlock(scripted);

        var player = r.GameObject.AddComponent<AnimationPlayer>();
        player.AddClip(RedAt(0.9f), "red");
        player.Play("red");
        _driver.Step();

        // The draw takes the animated colour; the channels the clip leaves alone start from the material.
        var draw = DrawOnce();
        Assert.Equal(ValueSource.Animated, draw.SourceOf("_Color"));
        // Red comes from the clip, while 0.6, 0.7 and 0.8 come from the material. The block's
        // colour is not mixed in, even for the channels the clip leaves alone.
        Assert.Equal(new Color(0.9f, 0.6f, 0.7f, 0.8f), draw.ColorOf("_Color"));
        Assert.True(r.TryGetAnimatedProperty("_Color", out var held));
        Assert.Equal(0.9f, held.X, 5);

        // The script's block holds only what the script put there; the shared material is untouched.
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), read.GetColor(Shader.PropertyToID("_Color")));
        Assert.Equal(0.25f, read.GetFloat(Shader.PropertyToID("_Cutoff")));
        Assert.Same(material, r.SharedMaterial);
        Assert.Equal(new Color(0.1f, 0.6f, 0.7f, 0.8f), material.GetColor("_Color"));

        // Clearing the script's block leaves the animation's values in place.
        r.SetPropertyBlock(null);
        // HasPropertyBlock speaks for the script's block alone; the animation's values are
        // reported separately by HasAnimatedProperties.
        Assert.False(r.HasPropertyBlock());
        Assert.Equal(ValueSource.Animated, DrawOnce().SourceOf("_Color"));
        Assert.True(r.HasAnimatedProperties);
    }

    public enum Kind { Legacy, StateMachine }

    /// <summary>
    /// Attaches either kind of player and returns it as a Behaviour, so that a test can switch both
    /// off and on alike. The legacy player must be told to play; the animator enters its only state
    /// at the next step.
    /// </summary>
    private static Behaviour Playing(MeshRenderer r, Kind kind, AnimationClip clip)
    {
        if (kind == Kind.Legacy)
        {
            var p = r.GameObject.AddComponent<AnimationPlayer>();
            p.AddClip(clip, clip.Name);
            p.Play(clip.Name);
            return p;
        }
        var controller = new AnimatorController("c");
        controller.AddLayer("Base").AddState("s", clip).Loop = true;
        var a = r.GameObject.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return a;
    }

    [Theory]
    [InlineData(Kind.Legacy)]
    [InlineData(Kind.StateMachine)]
    public void DisablingThePlayerDropsItsValuesAndEnablingItAgainBringsThemBack(Kind kind)
    {
        var material = new Material(SceneKit.Unlit);
        material.SetColor("_Color", new Color(0.2f, 0.2f, 0.2f));
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        SceneKit.Camera();
        var scripted = new MaterialPropertyBlock();
        // The block sets a property the clip does not touch. It must survive the disabling, and
        // "_Color" then falls back to the material because the block holds no colour.
        scripted.SetVector("_MainTex_ST", new Vector4(2, 2, 0, 0));
        r.SetPropertyBlock(scripted);

        var player = Playing(r, kind, RedAt(0.8f));
        _driver.Step();
        Assert.Equal(0.8f, DrawOnce().ColorOf("_Color").R, 5);

        player.Enabled = false;
        // The values are gone as soon as the player is disabled, before another frame is stepped.
        Assert.False(r.HasAnimatedProperties);
        var draw = DrawOnce();
        Assert.Equal(ValueSource.Material, draw.SourceOf("_Color"));
        Assert.Equal(0.2f, draw.ColorOf("_Color").R, 5);
        Assert.Equal(ValueSource.RendererBlock, draw.SourceOf("_MainTex_ST"));

        player.Enabled = true;
        // The legacy player is started again by hand, under the name the clip was added with,
        // while the animator starts over by itself. Both need the following step before a value is
        // written.
        if (player is AnimationPlayer legacy) legacy.Play("red");
        _driver.Step();
        Assert.Equal(0.8f, DrawOnce().ColorOf("_Color").R, 5);
    }

    [Fact]
    public void APlayerDropsOnlyTheValuesItsOwnClipsAnimate()
    {
        var material = new Material(SceneKit.Unlit);
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        SceneKit.Camera();
        var red = r.GameObject.AddComponent<AnimationPlayer>();
        red.AddClip(RedAt(0.7f), "red");
        red.Play("red");
        var cutoff = new AnimationClip("cut") { WrapMode = WrapMode.Loop };
        cutoff.SetCurve("", typeof(MeshRenderer), "material._Cutoff", AnimationCurve.Constant(0f, 1f, 0.4f));
        // A second player on the same object animates another property of the same renderer, so
        // each has values of its own to drop.
        var animator = Playing(r, Kind.StateMachine, cutoff);
        _driver.Step();
        Assert.True(r.TryGetAnimatedProperty("_Color", out _));
        Assert.True(r.TryGetAnimatedProperty("_Cutoff", out var cut));
        Assert.Equal(0.4f, cut.X, 5);

        animator.Enabled = false;
        Assert.False(r.TryGetAnimatedProperty("_Cutoff", out _));
        Assert.True(r.TryGetAnimatedProperty("_Color", out var colour));
        Assert.Equal(0.7f, colour.X, 5);
    }

    /// <summary>
    /// The fourth channel is accepted as either "a" or "w", and a name without a channel as a
    /// single number. An unknown channel, an empty name, too many parts or a missing "material."
    /// prefix is refused.
    /// </summary>
    [Theory]
    [InlineData("material._Color.a", true)]
    [InlineData("material._Color.w", true)]
    [InlineData("material._Cutoff", true)]
    [InlineData("material._Color.q", false)]
    [InlineData("material.", false)]
    [InlineData("material.a.b.c", false)]
    [InlineData("localPosition.x", false)]
    public void OnlyMaterialNamesAreRendererValues(string property, bool taken)
    {
        var r = SceneKit.Cube("c", new Material(SceneKit.Unlit), Vector3.Zero);
        IPropertyAnimationTarget target = r;
        Assert.Equal(taken, target.TrySetAnimatedFloat(property, 0.5f));
        // A refused name must also leave nothing behind on the renderer.
        Assert.Equal(taken, r.HasAnimatedProperties);
    }

    /// <summary>
    /// Each row animates one channel and checks a different one: the first writes green and expects
    /// blue at the material's 0.7. This shows what the untouched channels are filled with on the
    /// first write.
    /// </summary>
    [Theory]
    [InlineData("material._Color.g", "_Color", 0.7f, 2)]            // the material's own value
    [InlineData("material._MainTex_ST.z", "_MainTex_ST", 1f, 0)]     // unset scale-offset: (1, 1, 0, 0)
    [InlineData("material._Glow.y", "_Glow", 0f, 0)]                 // known nowhere: 0
    public void AnAnimatedValueStartsFromWhatTheRendererWouldDraw(string property, string name, float untouched, int untouchedChannel)
    {
        var material = new Material(SceneKit.Unlit);
        material.SetColor("_Color", new Color(0.1f, 0.6f, 0.7f, 0.8f));
        var r = SceneKit.Cube("c", material, Vector3.Zero);
        IPropertyAnimationTarget target = r;
        Assert.True(target.TrySetAnimatedFloat(property, 0.5f));
        Assert.True(r.TryGetAnimatedProperty(name, out var v));
        // The channel numbers 0 to 3 stand for X, Y, Z and W.
        Assert.Equal(untouched, untouchedChannel switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W }, 5);
        // Reading back under the full property name returns the one animated channel, not the
        // whole vector.
        Assert.True(target.TryGetAnimatedFloat(property, out float back));
        Assert.Equal(0.5f, back, 5);
    }
}
