/*
 * Checks scene-rendering helper components by building small object trees in an EngineWorld,
 * advancing it with Step and reading the resulting state back. The world runs without its
 * scheduler, so a test decides when a frame passes, and several assertions sit on both sides of a
 * Step to pin the moment a change lands. Colours are read from the draws recorded by a
 * NullGraphicsDevice rather than from pixels. EffectLevelFilter.Level is static, so the tests that
 * set it save it first and put it back in a finally block.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Game;

namespace Client.Tests.SceneRender;

/// <summary>The material stack, the effect level filter, the timed effect player and the spin.</summary>
public class RendererHelperTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly NullGraphicsDevice _device = new();

    /// <summary>
    /// Installs the device held in the field, so that a test can read back the draws of its own
    /// frames.
    /// </summary>
    public RendererHelperTests() => Graphics.UseDevice(_device);

    public void Dispose()
    {
        // Graphics holds the device statically; a fresh one is put in so that later draws are not
        // recorded into this test's device.
        Graphics.UseDevice(new NullGraphicsDevice());
        _world.Dispose();
    }

    private static Material Mat(string name) => new(Shader.Find(BuiltinShaders.UnlitName)!) { Name = name };

    /// <summary>
    /// The materials are assigned before RendererMaterial is added, because the stack takes what
    /// the renderer holds then as its base layer and swaps in instances: "a" already reads "a
    /// (Instance)" on return.
    /// </summary>
    private static (MeshRenderer Renderer, RendererMaterial Stack) TwoBase()
    {
        var go = new GameObject("body");
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = [Mat("a"), Mat("b")];
        return (r, go.AddComponent<RendererMaterial>());
    }

    private static string Names(Renderer r) => string.Join(",", r.SharedMaterials.Select(m => m!.Name));

    [Fact]
    public void TheStackOrdersLayersAndAppliesOnceAfterTheFramesUpdates()
    {
        var (r, stack) = TwoBase();
        Assert.Equal("a (Instance),b (Instance)", Names(r));

        stack.Add([Mat("skill")], (int)RendererMaterialLayer.SkillMat, true);
        // The false asks for no apply of its own, but the apply already pending from the skill
        // layer carries this layer along in the same frame.
        stack.Add(Mat("xray"), (int)RendererMaterialLayer.XRay, false);
        Assert.Equal("a (Instance),b (Instance)", Names(r)); // not before the frame's end
        _world.Step();
        Assert.Equal("a (Instance),b (Instance),skill,xray", Names(r));

        // Layer 0 is the base, so both a and b go while the added layers stay.
        stack.Remove(0);
        _world.Step();
        Assert.Equal("skill,xray", Names(r));

        // Brings the base back although layer 0 was removed, and drops the added layers; the later
        // Step shows that no pending apply restores them.
        stack.Revert();
        Assert.Equal("a (Instance),b (Instance)", Names(r)); // at once
        _world.Step();
        Assert.Equal("a (Instance),b (Instance)", Names(r));
    }

    [Fact]
    public void ALayerIsReplacedWholeAndHoldsAtMostTenMaterials()
    {
        var (r, stack) = TwoBase();
        stack.Add([Mat("s1"), Mat("s2"), Mat("s3")], 3, true);
        // Adding to a layer that is already filled replaces its content: s1 to s3 go and only s4
        // follows the two base materials.
        stack.Add(Mat("s4"), 3, true);
        _world.Step();
        Assert.Equal("a (Instance),b (Instance),s4", Names(r));

        // A change that does not ask for it waits until something does (or the component is enabled again).
        stack.Add(Mat("quiet"), 1, false);
        _world.Step();
        Assert.DoesNotContain("quiet", Names(r));
        stack.Enabled = false;
        stack.Enabled = true;
        Assert.Equal("a (Instance),b (Instance),quiet,s4", Names(r));

        // Twelve materials m0 to m11 go into one layer; the first ten are kept and m10 and m11 are
        // dropped with a warning.
        stack.Add(Enumerable.Range(0, 12).Select(i => Mat($"m{i}")).ToArray(), 5, true);
        _world.Step();
        // Two base materials, quiet in layer 1, s4 in layer 3 and the ten kept in layer 5.
        Assert.Equal(2 + 1 + 1 + 10, r.SharedMaterials.Length);
        Assert.DoesNotContain("m10", Names(r));
        Assert.Contains(_world.Driver.Logs, l => l.Type == LogType.Warning && l.Message.Contains("12 materials for layer 5"));
    }

    [Fact]
    public void CopyPropertiesFromBaseReadsTheMaterialItIsGiven()
    {
        var table = new GameObject("types").AddComponent<ShaderPropertyType>();
        table.data = new ShaderPropertyTypeData();
        // Only _Color gets an entry, so _Unknown in the copy below stands for a name the table
        // does not know, which must not stop the copy.
        table.data.data["_Color"] = ShaderPropertyType.Type.Vector;
        var (r, stack) = TwoBase();
        // Both the renderer's material and the stack's base are made red, so a blue draw can only
        // have come from the given material.
        r.SharedMaterials[0]!.Color = Color.Red;
        stack.baseMaterials[0]!.Color = Color.Red;
        var given = Mat("given");
        given.Color = Color.Blue;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);

        stack.CopyPropertiesFromBase(given, ["_Color", "_Unknown"]);
        _world.Step();
        Graphics.RenderFrame();
        Assert.Equal(Color.Blue, _device.Draws[0].ColorOf("_Color"));

        // With a null source the colour comes from the stack's own base, so red replaces the blue
        // copied before.
        stack.CopyPropertiesFromBase((Material?)null, ["_Color"]);
        // Without this, Draws[0] would still be the blue draw of the previous frame.
        _device.ClearRecords();
        _world.Step();
        Graphics.RenderFrame();
        Assert.Equal(Color.Red, _device.Draws[0].ColorOf("_Color"));
    }

    /// <summary>
    /// The object is made inactive before the filter is added, so mode and lists are complete by
    /// the time a test enables it. The parts are not its children, so their ActiveSelf changes only
    /// through the filter, and the null in middles checks that an empty slot is passed over.
    /// </summary>
    private static (EffectLevelFilter Filter, GameObject[] Parts) Filter(EffectLevelFilter.Mode mode)
    {
        var go = new GameObject("effect");
        go.SetActive(false);
        var f = go.AddComponent<EffectLevelFilter>();
        var parts = new[] { new GameObject("middle"), new GameObject("high"), new GameObject("above") };
        f.mode = mode;
        f.middles = [parts[0], null];
        f.highs = [parts[1]];
        f.aboveHighs = [parts[2]];
        return (f, parts);
    }

    /// <summary>
    /// One digit per part in the order middle, high, above: "110" means that only the above part is
    /// off.
    /// </summary>
    private static string Shown(GameObject[] parts) => string.Concat(parts.Select(p => p.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// Simple adds up the lists as far as the level, so High gives "110"; Complex shows just the
    /// level's own list, so High gives "010". Low shows nothing in either mode.
    /// </summary>
    [Theory]
    [InlineData(EffectLevelFilter.Mode.Simple, EffectLevelFilter.LevelType.Low, "000")]
    [InlineData(EffectLevelFilter.Mode.Simple, EffectLevelFilter.LevelType.Middle, "100")]
    [InlineData(EffectLevelFilter.Mode.Simple, EffectLevelFilter.LevelType.High, "110")]
    [InlineData(EffectLevelFilter.Mode.Simple, EffectLevelFilter.LevelType.AboveHigh, "111")]
    [InlineData(EffectLevelFilter.Mode.Complex, EffectLevelFilter.LevelType.Low, "000")]
    [InlineData(EffectLevelFilter.Mode.Complex, EffectLevelFilter.LevelType.Middle, "100")]
    [InlineData(EffectLevelFilter.Mode.Complex, EffectLevelFilter.LevelType.High, "010")]
    [InlineData(EffectLevelFilter.Mode.Complex, EffectLevelFilter.LevelType.AboveHigh, "001")]
    public void TheFilterShowsTheListsOfItsLevelAndMode(EffectLevelFilter.Mode mode, EffectLevelFilter.LevelType level, string shown)
    {
        var saved = EffectLevelFilter.Level;
        try
        {
            EffectLevelFilter.Level = level;
            var (f, parts) = Filter(mode);
            f.GameObject.SetActive(true);
            Assert.Equal(shown, Shown(parts));
        }
        finally { EffectLevelFilter.Level = saved; }
    }

    [Fact]
    public void TheFixedLevelAppliesAtOnceWhenActiveAndTheGlobalOneOnRefreshAll()
    {
        var saved = EffectLevelFilter.Level;
        try
        {
            EffectLevelFilter.Level = EffectLevelFilter.LevelType.High;
            var (f, parts) = Filter(EffectLevelFilter.Mode.Simple);
            f.FixedLevel = EffectLevelFilter.LevelType.Low; // inactive: waits for the enable
            Assert.Equal("111", Shown(parts));
            f.GameObject.SetActive(true);
            Assert.Equal("000", Shown(parts));

            f.FixedLevel = EffectLevelFilter.LevelType.AboveHigh;
            Assert.Equal("111", Shown(parts));
            // None lifts the fixed level, and the filter falls back to the global one, still High
            // here: "110".
            f.FixedLevel = EffectLevelFilter.LevelType.None;
            Assert.Equal("110", Shown(parts));

            EffectLevelFilter.Level = EffectLevelFilter.LevelType.Middle;
            Assert.Equal("110", Shown(parts)); // nothing until a refresh
            EffectLevelFilter.RefreshAll();
            Assert.Equal("100", Shown(parts));
        }
        finally { EffectLevelFilter.Level = saved; }
    }

    [Fact]
    public void AnEffectPlayerStopsAfterItsDurationAndReports()
    {
        var go = new GameObject("fx");
        var player = go.AddComponent<EffectPlayer>();
        player.duration = 0.5f;
        int finished = 0;
        player.onPlayFinish = () => finished++;
        _world.Step(20, 0.02f);
        Assert.True(player.IsPlaying); // 0.4 s
        // Six more steps bring the total to 0.52 s, just past the duration of 0.5.
        _world.Step(6, 0.02f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);

        player.Play();
        Assert.True(player.IsPlaying);
        // A duration of zero sets no limit: after 2 s the player is still playing.
        player.duration = 0f;
        _world.Step(100, 0.02f);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void RoundRotationTurnsOnceAPeriodAndAZeroPeriodTurnsNothing()
    {
        var go = new GameObject("spin");
        var spin = go.AddComponent<RoundRotation>();
        spin.during = 4f;
        _world.Step(1, 0.01f); // start
        var before = go.Transform.LocalEulerAngles.Y;
        // One second of a four second period is a quarter turn, 90 degrees.
        _world.Step(4, 0.25f);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y - before, 2);
        // The same second turned backwards cancels the first quarter turn.
        spin.invert = true;
        _world.Step(4, 0.25f);
        Assert.Equal(0f, go.Transform.LocalEulerAngles.Y - before, 2);

        // Dividing by a zero period would spoil the rotation with NaN, hence the check on W
        // besides the one on the angle.
        spin.during = 0f;
        _world.Step(1, 0.25f);
        Assert.False(float.IsNaN(go.Transform.Rotation.W));
        Assert.Equal(0f, go.Transform.LocalEulerAngles.Y - before, 2);
    }

    [Fact]
    public void TrailAdaptionScalesTheTrailByTheWorldScale()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var go = new GameObject("trail");
        go.Transform.SetParent(parent.Transform, false);
        var trail = go.AddComponent<TrailRenderer>();
        // Set before the adaption is added, so 0.5 is the width it scales: with a parent scale of
        // 3 on X it becomes 1.5.
        trail.WidthMultiplier = 0.5f;
        go.AddComponent<TrailRendererAdaption>();
        _world.Step();
        Assert.Equal(0.5f * 3f, trail.WidthMultiplier, 4);
    }
}
