/*
 * Checks that lightmaps and material textures loaded on demand end up in the right place and leave
 * with their owner. Texture loads go through a static hook that answers later from _textures, so
 * tests step the world to let them finish. LightMapRestore appends its entries to the global
 * lightmap list and shifts its renderers' indices by where those entries begin. The constructor
 * and Dispose empty that list, since it outlives a world.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Game;
using Vitrel;

namespace Client.Tests.Lighting;

public class LightMapRestoreTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Dictionary<string, MeshRenderer> _renderers = new();

    public LightMapRestoreTests()
    {
        LightmapSettings.Lightmaps = [];
        // The answer comes through the scheduler, never inside the request, and is null for a key
        // that has no texture.
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = (key, done) =>
            Vitrel.Scheduler.Delay(() => done(_textures.GetValueOrDefault(key)));
    }

    public void Dispose()
    {
        _world.Dispose();
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = null;
        LightmapSettings.Lightmaps = [];
    }

    /// <summary>A level with one restorer of two lightmaps and two renderers using them.</summary>
    private SceneDefinition Level(string name) => new(name, _ =>
    {
        var root = new GameObject(name + " root");
        var a = new GameObject(name + " a").AddComponent<MeshRenderer>();
        var b = new GameObject(name + " b").AddComponent<MeshRenderer>();
        _renderers[name + "a"] = a;
        _renderers[name + "b"] = b;
        // The textures are registered under the same keys the restorer asks for below, so the hook
        // can find them.
        foreach (var i in new[] { 0, 1 }) _textures[$"lightmap/{name}_{i}.png"] = new Texture2D(1, 1) { Name = name + i };
        var restore = root.AddComponent<LightMapRestore>();
        restore.lightmaps =
        [
            new LightMapRestore.LightmapTex { asset = new UnreferenceTexturelField($"lightmap/{name}_0.png") },
            new LightMapRestore.LightmapTex { asset = new UnreferenceTexturelField($"lightmap/{name}_1.png") },
        ];
        // An index counts within this level's own two lightmaps. The 7 is out of range and must be
        // skipped: b has to keep the index from its valid entry.
        restore.renderers =
        [
            new LightMapRestore.RendererData { renderer = a, index = 1, scaleOffset = new(0.5f, 0.5f, 0, 0) },
            new LightMapRestore.RendererData { renderer = b, index = 0 },
            new LightMapRestore.RendererData { renderer = b, index = 7 },
        ];
    });

    /// <summary>
    /// An entry without a colour texture shows as "-", so order and gaps can be compared in one
    /// assertion.
    /// </summary>
    private string[] Names => LightmapSettings.Lightmaps.Select(l => l.LightmapColor?.Name ?? "-").ToArray();

    [Fact]
    public void IndicesFollowTwoLevelsLoadedAndUnloadedInTurn()
    {
        // Three empty entries already in the list make level One start at 3, so its local indices
        // 1 and 0 become 4 and 3.
        LightmapSettings.Lightmaps = [new LightmapData(), new LightmapData(), new LightmapData()];
        Engine.Scenes.SceneManager.SetBuildList([new SceneDefinition("Boot", null), Level("One"), Level("Two")]);
        Engine.Scenes.SceneManager.LoadScene("One", LoadSceneMode.Additive);
        _world.Step(12);
        Assert.Equal(["-", "-", "-", "One0", "One1"], Names);
        Assert.Equal(4, _renderers["Onea"].LightmapIndex);
        Assert.Equal(3, _renderers["Oneb"].LightmapIndex);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.5f, 0, 0), _renderers["Onea"].LightmapScaleOffset);

        Engine.Scenes.SceneManager.LoadScene("Two", LoadSceneMode.Additive);
        _world.Step(12);
        Assert.Equal(["-", "-", "-", "One0", "One1", "Two0", "Two1"], Names);
        // Two begins after five entries, so its local index 1 becomes 6.
        Assert.Equal(6, _renderers["Twoa"].LightmapIndex);

        Engine.Scenes.SceneManager.UnloadSceneAsync("One");
        _world.Step(3);
        Assert.Equal(["-", "-", "-", "Two0", "Two1"], Names);
        // Removing One's two entries moves Two's start from 5 to 3, and its renderers must follow:
        // 6 becomes 4 and 5 becomes 3.
        Assert.Equal(4, _renderers["Twoa"].LightmapIndex);
        Assert.Equal(3, _renderers["Twob"].LightmapIndex);

        Engine.Scenes.SceneManager.LoadScene("One", LoadSceneMode.Additive);
        _world.Step(12);
        Assert.Equal(["-", "-", "-", "Two0", "Two1", "One0", "One1"], Names);
        // A reloaded level is appended at the end rather than put back in its old place: 5 + 1 =
        // 6.
        Assert.Equal(6, _renderers["Onea"].LightmapIndex);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.LightmapsMode);
    }

    [Fact]
    public void DisablingRemovesOnlyItsOwnEntriesAndARestartedLoadFinishes()
    {
        // Another level added an entry without a texture: it must survive this level's removal.
        var foreign = new LightmapData();
        LightmapSettings.Lightmaps = [foreign];
        var go = new GameObject("level");
        go.SetActive(false);
        var restore = go.AddComponent<LightMapRestore>();
        // No texture exists for this key, so the load answers null. It still counts as finished
        // and still adds an entry.
        restore.lightmaps = [new LightMapRestore.LightmapTex { asset = new UnreferenceTexturelField("lm/missing.png") }];
        go.SetActive(true);
        Assert.Equal(LightMapRestore.State.Loading, restore.state);
        // The object goes inactive before the delayed answer arrives, and the state stays Loading
        // however long the world steps. Activating it again has to restart the load.
        go.SetActive(false);
        _world.Step(6);
        Assert.Equal(LightMapRestore.State.Loading, restore.state);
        go.SetActive(true);
        _world.Step(2);
        Assert.Equal(LightMapRestore.State.Loaded, restore.state);
        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        restore.Enabled = false;
        // Both entries lack a texture, so removal has to go by the entry itself. Removing empty
        // entries would take the foreign one too.
        Assert.Same(foreign, Assert.Single(LightmapSettings.Lightmaps));
    }

    [Fact]
    public void MaterialTexturesArriveOneJobAfterAnotherAndNotAfterDestroy()
    {
        var mat = new Material(Shader.Find(VitrelShaders.LitName)!);
        foreach (var k in new[] { "t/a.png", "t/b.png", "t/c.png" }) _textures[k] = new Texture2D(1, 1) { Name = k };
        var go = new GameObject("restore");
        var restore = go.AddComponent<MaterialTextureRestore>();
        restore.matsConfigs =
        [
            new MaterialTextureRestore.Data
            {
                mat = mat,
                textures =
                [
                    new MaterialTextureRestore.MatTex { propertyName = "_MainTex", texture = new UnreferenceTexturelField("t/a.png") },
                    new MaterialTextureRestore.MatTex { propertyName = "_BumpMap", texture = new UnreferenceTexturelField("t/b.png") },
                    new MaterialTextureRestore.MatTex { propertyName = "_EmissionMap", texture = new UnreferenceTexturelField("t/c.png") },
                ],
            },
        ];
        // Stepping stops as soon as the first texture arrives, with 10 steps as a limit, so the
        // second is still outstanding when the object is destroyed.
        for (int i = 0; i < 10 && mat.GetTexture("_MainTex") is null; i++) _world.Step();
        Assert.Same(_textures["t/a.png"], mat.GetTexture("_MainTex"));
        Assert.Null(mat.GetTexture("_BumpMap"));
        EngineObject.Destroy(go);
        // These steps give the remaining loads time to answer; none may write to the material once
        // its restorer is gone.
        _world.Step(10);
        Assert.Null(mat.GetTexture("_BumpMap"));
        Assert.Null(mat.GetTexture("_EmissionMap"));
    }
}
