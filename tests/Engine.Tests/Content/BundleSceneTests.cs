/*
 * Checks scenes and object templates that are stored in bundles as JSON documents and refer to
 * objects and assets in their own or other bundles. The constructor builds four bundles for each
 * test but opens none, so a test decides through Open which references can be resolved. Scene
 * loads and asynchronous work advance only as the test steps FrameDriver, which also collects the
 * errors the engine reports.
 */
using ContentBuilder;
using Engine.Content;
using Engine.Core;
using Engine.Scenes;
using Engine.Serialization;
using Engine.Tests.Serialization;
using TestKit;

namespace Engine.Tests.Content;

public class BundleSceneTests : IDisposable
{
    /// <summary>
    /// Put in place of HOLDER in the documents below, which keeps the JSON braces free of string
    /// interpolation. It must stay equal to the full name of the Holder type.
    /// </summary>
    private const string HolderType = "Engine.Tests.Serialization.Holder";

    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();
    private readonly List<AssetBundle> _open = new();
    private readonly BuildResult _build;

    public BundleSceneTests()
    {
        // The documents name a component type from the test assembly, so that assembly is allowed
        // before anything is built or loaded.
        AuthoredTypes.Allow(typeof(Holder).Assembly);
        var pack = new PackInput();
        pack.AddBundle("sc/shared").Add("text/greeting.txt", "hello");
        // The root's fields point at ids 3 and 4, which are defined further down in its child, so
        // references must be resolved after the whole tree has been read. The text field reaches
        // into another bundle.
        pack.AddBundle("sc/prefabs").Add("effect/orb.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "Orb", "components": [
               {"id": 2, "type": "HOLDER", "fields": {
                  "peer": {"$ref": 4}, "target": {"$ref": 3},
                  "text": {"$bundle": "sc/shared", "$asset": "text/greeting.txt"}}}],
               "children": [{"id": 3, "name": "Glow", "components": [{"id": 4, "type": "HOLDER", "fields": {"count": 5}}]}]}]}
            """.Replace("HOLDER", HolderType));
        // Level1 names the shared text by its short name, unlike the prefab above. Broken.scene is
        // valid JSON whose 'objects' is not an array; the build accepts it, and the failure
        // appears only on loading.
        pack.AddBundle("sc/levels")
            .Add("levels/Level1.scene", """
                {"formatVersion": 1, "objects": [
                  {"id": 1, "name": "Hero", "tag": "MainRole", "layer": 9, "components": [
                     {"id": 2, "type": "HOLDER", "fields": {"target": {"$ref": 3}, "anchor": {"$ref": 4},
                        "text": {"$bundle": "sc/shared", "$asset": "greeting"}}}],
                   "children": [{"id": 3, "name": "Weapon", "transform": {"id": 4, "position": [0, 1, 0]}}]},
                  {"id": 5, "name": "Ground", "layer": 10}]}
                """.Replace("HOLDER", HolderType))
            .Add("levels/Extra.scene", """{"formatVersion": 1, "objects": [{"name": "ExtraThing"}]}""")
            .Add("levels/Broken.scene", """{"formatVersion": 1, "objects": {"name": "Half"}}""");
        // The launcher refers to a template in another bundle. In wrong.prefab the reference has
        // no $bundle and so means its own bundle, where the plain template has no Holder to offer.
        pack.AddBundle("sc/launchers")
            .Add("effect/plain.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "Plain"}]}""")
            .Add("effect/launcher.prefab", """
                {"formatVersion": 1, "objects": [{"id": 1, "name": "Launcher", "components": [
                   {"id": 2, "type": "HOLDER", "fields": {"peer": {"$bundle": "sc/prefabs", "$asset": "effect/orb.prefab"}}}]}]}
                """.Replace("HOLDER", HolderType))
            .Add("effect/wrong.prefab", """
                {"formatVersion": 1, "objects": [{"id": 1, "name": "Wrong", "components": [
                   {"id": 2, "type": "HOLDER", "fields": {"peer": {"$asset": "effect/plain.prefab"}}}]}]}
                """.Replace("HOLDER", HolderType));
        _build = PackBuilder.Build(pack, _temp.Path);
    }

    public void Dispose()
    {
        // Bundles are unloaded while the driver still exists, and the folder holding their files
        // is removed last.
        foreach (var b in _open) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Opens one bundle straight from its real path and leaves it to Dispose. Dependencies are not
    /// opened along with it; a test that needs them must open them itself.
    /// </summary>
    private AssetBundle Open(string name)
    {
        var b = _build[name];
        var bundle = AssetBundle.Load(b.PackedPath, _build.ByteOffset, out var error);
        Assert.True(bundle != null, error);
        _open.Add(bundle!);
        return bundle!;
    }

    [Fact]
    public void DependenciesFollowTheDocumentsAcrossBundles()
    {
        // The pack declares no dependencies; these come from the $bundle references found in the
        // documents.
        Assert.Equal(new[] { "sc/shared" }, _build["sc/prefabs"].Dependencies);
        Assert.Equal(new[] { "sc/shared" }, _build["sc/levels"].Dependencies);
        Assert.Empty(_build["sc/shared"].Dependencies);

        // The manifest is itself an asset in a bundle, opened with the same byte offset as the
        // others.
        var manifestBundle = AssetBundle.Load(_build.ManifestBundle.PackedPath, _build.ByteOffset, out _)!;
        _open.Add(manifestBundle);
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(new[] { "sc/shared", "sc/prefabs", "sc/levels", "sc/launchers" }, manifest.GetAllAssetBundles());
        Assert.Equal(new[] { "sc/shared" }, manifest.GetAllDependencies("sc/prefabs"));
        Assert.Equal(_build["sc/levels"].Md5, manifest.GetAssetBundleHash("sc/levels"));
        Assert.Empty(manifest.GetAllAssetBundlesWithVariant());
        // A bundle name the manifest does not know gives an empty list, not null or an exception.
        Assert.Empty(manifest.GetDirectDependencies("nothing"));
    }

    [Fact]
    public void SceneOfAnOpenBundleLoadsByBareNameWithItsReferences()
    {
        var shared = Open("sc/shared");
        var levels = Open("sc/levels");
        // Both sides are sorted, so the test does not depend on the order in which the bundle
        // lists its scenes.
        Assert.Equal(new[] { "Level1", "Extra", "Broken" }.OrderBy(n => n), levels.SceneNames.OrderBy(n => n));

        SceneManager.LoadScene("Level1");
        // LoadScene only asks for the load; the scene is checked after a frame has run.
        _driver.Step();

        var scene = SceneManager.GetActiveScene();
        Assert.Equal("Level1", scene.Name);
        Assert.Equal(new[] { "Hero", "Ground" }, scene.GetRootGameObjects().Select(g => g.Name));
        var hero = GameObject.FindWithTag("MainRole")!;
        Assert.Equal(9, hero.Layer);
        var h = hero.GetComponent<Holder>()!;
        // Exactly one awake call: scene objects are live, unlike those of a template.
        Assert.Equal(1, h.awakes);
        var weapon = hero.Transform.Find("Weapon")!;
        Assert.Same(weapon.GameObject, h.target);
        // Id 4 belongs to the transform of Weapon, so anchor receives the transform while target,
        // id 3, receives the object.
        Assert.Same(weapon, h.anchor);
        // Weapon sits at y = 1 under Hero, which has no transform of its own in the document, so
        // the world position is 1 as well.
        Assert.Equal(1f, weapon.Position.Y);
        // The reference gives the very object the shared bundle hands out, not a copy.
        Assert.Same(shared.LoadAsset<TextAsset>("text/greeting.txt"), h.text);
        Assert.Empty(_driver.Errors);
    }

    [Fact]
    public void AComponentTypedAssetReferenceIsThatComponentOnTheTemplatesRoot()
    {
        Open("sc/shared");
        var prefabs = Open("sc/prefabs");
        var launchers = Open("sc/launchers");
        var orb = prefabs.LoadAsset<GameObject>("effect/orb.prefab")!;
        var launcher = launchers.LoadAsset<GameObject>("effect/launcher.prefab")!;
        // The document names a template, but the field is typed as a component, so the loader
        // takes that component from the template's root.
        Assert.Same(orb.GetComponent<Holder>(), launcher.GetComponent<Holder>()!.peer);
        // Must be checked before the next load, which reports an error on purpose.
        Assert.Empty(_driver.Errors);

        // A template without that component on its root: the field stays empty and the reason is told.
        var wrong = launchers.LoadAsset<GameObject>("effect/wrong.prefab")!;
        Assert.Null(wrong.GetComponent<Holder>()!.peer);
        Assert.Contains(_driver.Errors, e => e.Contains("effect/plain.prefab") && e.Contains("has no") && e.Contains("Holder"));

        // Written back, the reference names the template again.
        var text = DocumentWriter.WriteTemplate(launcher, BundleAssetResolver.Instance, out _);
        // The replacement adds a space after the colon, so both compact and spaced JSON output
        // pass.
        Assert.Contains("\"$asset\": \"effect/orb.prefab\"", text.Replace("\":\"", "\": \""));
    }

    [Fact]
    public void AdditiveAndAsyncLoadsAndUnloadDestroysTheSceneObjects()
    {
        Open("sc/shared");
        Open("sc/levels");
        SceneManager.LoadScene("Level1");
        _driver.Step();
        var hero = GameObject.Find("Hero")!;

        // Scenes can also be named by path without the extension, which the asset lookup does not
        // accept. Additive mode keeps Level1 open beside the new scene.
        var op = SceneManager.LoadSceneAsync("levels/Extra", LoadSceneMode.Additive)!;
        _driver.StepUntil(() => op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(2, SceneManager.SceneCount);
        var extra = GameObject.Find("ExtraThing")!;
        Assert.Equal("Extra", extra.Scene.Name);
        // An engine object converts to true only while it is alive, so this checks that Hero was
        // not destroyed.
        Assert.True(hero);

        var unload = SceneManager.UnloadSceneAsync("Extra")!;
        _driver.StepUntil(() => unload.IsDone);
        // The variable still holds a reference, yet the object counts as false because unloading
        // its scene destroyed it.
        Assert.False(extra);
        Assert.True(hero);

        // Single mode replaces all that is open: Hero is destroyed and the count falls from 2 to 1
        // over both loads.
        SceneManager.LoadScene("Extra", LoadSceneMode.Single);
        _driver.Step();
        Assert.False(hero);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    /// <summary>
    /// A document that cannot be read does not cancel the scene change. The operation finishes with
    /// an error, the new scene is active under its name but has no objects, and the log gives
    /// bundle and path.
    /// </summary>
    [Fact]
    public void ABrokenSceneDocumentLeavesTheSceneEmptyAndReportsTheFile()
    {
        Open("sc/shared");
        Open("sc/levels");
        var op = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Single)!;
        _driver.StepUntil(() => op.IsDone);

        Assert.NotNull(op.Error);
        Assert.Equal("Broken", SceneManager.GetActiveScene().Name);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Contains(_driver.Errors, e => e.Contains("sc/levels:levels/Broken.scene") && e.Contains("has no 'objects' array"));
    }

    [Fact]
    public void SceneOfABundleThatIsNotOpenIsNotFound()
    {
        // A scene that no open bundle contains gives null instead of an operation, so callers must
        // check before they wait. The same holds again once its bundle has been unloaded.
        Assert.Null(SceneManager.LoadSceneAsync("Level1"));
        var levels = Open("sc/levels");
        levels.Unload(false);
        Assert.Null(SceneManager.LoadSceneAsync("Level1"));
    }

    [Fact]
    public void TemplateFromABundleClonesWithReferencesKeptInsideTheCopy()
    {
        var shared = Open("sc/shared");
        var prefabs = Open("sc/prefabs");
        var template = prefabs.LoadAsset<GameObject>("orb")!;
        Assert.True(template.IsTemplate);
        Assert.Same(template, prefabs.LoadAsset<GameObject>("effect/orb.prefab"));
        var th = template.GetComponent<Holder>()!;
        // Templates are never awake; their components wait for a copy to be made.
        Assert.Equal(0, th.awakes);

        // References that point inside the template must lead to the matching parts of the copy,
        // while references to outside assets stay shared. So peer differs between template and
        // copy, but text is the same object in both.
        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var glow = copy.Transform.Find("Glow")!.GameObject;

        Assert.False(copy.IsTemplate);
        Assert.Equal(1, ch.awakes);
        Assert.Same(glow, ch.target);
        Assert.Same(glow.GetComponent<Holder>(), ch.peer);
        Assert.NotSame(th.peer, ch.peer);
        // The value 5 was set on the child in the document, so plain field values are carried over
        // too.
        Assert.Equal(5, ch.peer!.count);
        Assert.Same(th.text, ch.text);
        Assert.Same(shared.LoadAsset<TextAsset>("greeting"), ch.text);
    }

    [Fact]
    public void TemplateWhoseDependencyIsNotOpenLoadsWithTheReferenceReported()
    {
        // The bundle with the text is left closed on purpose. The template still loads with that
        // one field empty, and the error names document, field and closed bundle.
        var prefabs = Open("sc/prefabs");
        var template = prefabs.LoadAsset<GameObject>("orb")!;

        Assert.Null(template.GetComponent<Holder>()!.text);
        Assert.Contains(_driver.Errors, e => e.Contains("sc/prefabs:effect/orb.prefab") && e.Contains("field 'text'") && e.Contains("'sc/shared', which is not open"));
    }

    [Fact]
    public void AsyncTemplateLoadFinishesOnTheMainThreadWhenPolled()
    {
        Open("sc/shared");
        var prefabs = Open("sc/prefabs");
        var request = prefabs.LoadAssetAsync("orb", typeof(GameObject));
        // Nothing waits on the request directly; stepping the driver must be enough to finish it.
        _driver.StepUntilReal(() => request.IsDone);
        Assert.Same(prefabs.LoadAsset<GameObject>("orb"), request.Asset);
    }
}
