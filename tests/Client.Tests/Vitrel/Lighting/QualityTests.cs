/*
 * Checks what Quality switches when its current name changes: suns, ambient light, the global
 * reflection cubemap, per-renderer blocks, bloom and shadow values. A test builds a QualityKit,
 * usually steps the world once, assigns Quality.CurrentQuality and then reads the results from
 * scene objects and shader globals. Cubemaps may arrive later than the switch, so some tests
 * answer the loads by hand to fix their order. Quality and the shader globals are static, and both
 * classes restore them in Dispose.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Lighting;

public class QualityTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public QualityTests()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        Shader.ClearGlobals();
        RenderSettings.Reset();
    }

    public void Dispose()
    {
        _world.Dispose();
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        Quality.CurrentQuality = "Middle";
        Shader.ClearGlobals();
        RenderSettings.Reset();
    }

    /// <summary>
    /// The scene-wide reflection cube as shaders would see it; null means that none is bound.
    /// </summary>
    private static Texture? SceneCube => Shader.GetGlobalTexture(ShaderPropertyName.REFLECTION_CUBEMAP_GLOBAL0);

    [Fact]
    public void LowTakesItsSunButAmbientCharacterSunAndExtraLightsFromMiddle()
    {
        var kit = new QualityKit();
        _world.Step();
        Assert.Same(kit.Middle, Quality.GetActiveQualitySetting());

        Quality.CurrentQuality = "Low";
        Assert.Same(kit.Low, Quality.GetActiveQualitySetting());
        Assert.True(kit.LowSun.GameObject.ActiveSelf);
        Assert.False(kit.MiddleSun.GameObject.ActiveSelf);
        // Low has only a sun of its own here, so turning Middle off entirely would also lose the
        // character sun, the extra light and the ambient colour.
        Assert.True(kit.CharacterSun.GameObject.ActiveSelf);
        Assert.True(kit.Extra.GameObject.ActiveSelf);
        Assert.Equal(kit.Middle.ambientLight, RenderSettings.AmbientLight);

        // A name without a setting falls back to defaultSetting. The scene sun goes out, yet the
        // character sun stays on.
        Quality.CurrentQuality = "Ultra";
        Assert.Same(QualitySetting.defaultSetting, Quality.GetActiveQualitySetting());
        Assert.False(kit.LowSun.GameObject.ActiveSelf);
        Assert.True(kit.CharacterSun.GameObject.ActiveSelf);
        Assert.Null(SceneCube);
    }

    [Fact]
    public void QualitySwitchedTwiceQuicklyAppliesTheLatestWhateverAnswersFirst()
    {
        var kit = new QualityKit();
        _world.Step();
        var low = QualityKit.Cube(new Color32(255, 0, 0, 255));
        var high = QualityKit.Cube(new Color32(0, 0, 255, 255));

        Quality.CurrentQuality = "High";
        Quality.CurrentQuality = "Low";
        // Only Low's cube is answered; the earlier request for High is still open and must not
        // hold this one up.
        kit.Answer("cube/low", low);
        Assert.Same(low, SceneCube);

        // A third request on the same key while the first is still out: the late answer of the first must not apply.
        Quality.CurrentQuality = "High";
        kit.Answer("cube/high", high);
        Assert.Same(high, SceneCube);
        // Both cubes have been answered by now, so these switches have to settle without a further
        // Answer and leave nothing pending.
        Quality.CurrentQuality = "Low";
        Quality.CurrentQuality = "High";
        Assert.Same(high, SceneCube);
        Assert.Empty(kit.Pending);
    }

    [Fact]
    public void ARequestIdIsNeverHandedOutTwice()
    {
        // The queue is a shared singleton, so the test compares ids with each other and assumes no
        // starting value.
        var q = AsyncWaitQueue.Singleton();
        int first = q.AsyncStart("k");
        int second = q.AsyncStart("k");
        Assert.True(q.AsyncComplete("k", second));
        // Key "k" has just been completed. If numbering restarted at that point, third could equal
        // first, and the stale answer to first would pass as the current one.
        int third = q.AsyncStart("k");
        Assert.False(q.AsyncComplete("k", first));
        Assert.NotEqual(first, third);
        Assert.True(q.AsyncComplete("k", third));
    }

    [Fact]
    public void ABlockOffTheQualityLayersGetsNoCubemapButIsCleanedOfIt()
    {
        var kit = new QualityKit(deferLoads: false);
        kit.Assets["cube/high"] = QualityKit.Cube(new Color32(0, 0, 255, 255));
        _world.Step();
        // Layer 3 is not a quality layer: the block receives the ambient colour but no cubemap.
        var obj = new GameObject("model") { Layer = 3 };
        obj.AddComponent<MeshRenderer>();
        var block = obj.AddComponent<RendererMaterialPropertyBlock>();
        // The setting is picked by the name passed in; the current quality stays at Middle
        // throughout.
        Quality.ActivityRendererQuality("High", block);
        int cubeId = Shader.PropertyToID(ShaderPropertyName.REFLECTION_CUBEMAP_GLOBAL0);
        Assert.False(block.GetColor(cubeId, out _));
        Assert.True(block.GetColor(Shader.PropertyToID(ShaderPropertyName.BUILTIN_AMBIENT_COLOR), out var ambient));
        Assert.Equal(Color.Green, ambient);

        obj.Layer = 8;
        Quality.ActivityRendererQuality("High", block);
        // The block hands its values to the renderer during a world step, so reading the renderer
        // before this would show the old state.
        _world.Step();
        var mpb = new MaterialPropertyBlock();
        obj.GetComponent<MeshRenderer>()!.GetPropertyBlock(mpb);
        Assert.Same(kit.Assets["cube/high"], mpb.GetTexture(cubeId));
        // Taking the quality away must remove the cube from the block, and the step then carries
        // that removal to the renderer.
        Quality.DeactivityRendererQuality(block);
        _world.Step();
        obj.GetComponent<MeshRenderer>()!.GetPropertyBlock(mpb);
        Assert.Null(mpb.GetTexture(cubeId));
    }
}

public class QualityDetailTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public QualityDetailTests()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        Shader.ClearGlobals();
    }

    public void Dispose()
    {
        _world.Dispose();
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        Quality.CurrentQuality = "Middle";
        // This class also replaces the list of names, so the standard three go back for later
        // tests.
        Quality.QualityNames = ["Low", "Middle", "High"];
        Shader.ClearGlobals();
    }

    [Fact]
    public void RewritingTheNameAppliesNothingAndBloomIsAddedConfiguredAndSwitchedOff()
    {
        // The bloom component is looked for on this camera, which carries the MainCamera tag and
        // exists before the first quality is applied.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var kit = new QualityKit(deferLoads: false);
        kit.High.bloom = new QualityBloom { intensity = 0.7f, blurIterations = 3 };
        _world.Step();
        Assert.Null(cam.GetComponent<PostEffectBloom>());

        Quality.CurrentQuality = "High";
        var bloom = cam.GetComponent<PostEffectBloom>()!;
        Assert.True(bloom.Enabled);
        Assert.Equal((0.7f, 3), (bloom.intensity, bloom.blurIterations));

        // Low's sun is lit by hand as a marker. Applying High again would switch it off, so its
        // survival shows that assigning the same name does nothing.
        kit.LowSun.GameObject.SetActive(true);
        Quality.CurrentQuality = "High";
        Assert.True(kit.LowSun.GameObject.ActiveSelf);

        Quality.CurrentQuality = "Middle";
        // Leaving High disables the component but keeps it on the camera.
        Assert.False(bloom.Enabled);
        Quality.QualityNames = ["A", "B"];
        // The default is the second entry in both lists: Middle of three names, B of two. Changing
        // the list leaves the current name alone, even when the list no longer holds it.
        Assert.Equal("B", Quality.DefaultQuality);
        Assert.Equal("Middle", Quality.CurrentQuality);
    }

    [Fact]
    public void TheShadowDirectionAndStrengthFollowTheSceneSunWhenThereIsOne()
    {
        var kit = new QualityKit(deferLoads: false);
        kit.Quality.shadowSetting.direction = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), kit.Quality.ShadowDirection);
        kit.Quality.Strength = 0.25f;
        Assert.Equal(0.25f, kit.Quality.shadowSetting.strength);
        // From here on the sun takes over: Strength writes to the light and ShadowDirection reads
        // its Euler angles instead of the stored vector.
        kit.Quality.sceneSun = kit.MiddleSun;
        kit.Quality.Strength = 0.75f;
        Assert.Equal(0.75f, kit.MiddleSun.ShadowStrength);
        Assert.Equal(kit.MiddleSun.Transform.EulerAngles, kit.Quality.ShadowDirection);
    }
}
