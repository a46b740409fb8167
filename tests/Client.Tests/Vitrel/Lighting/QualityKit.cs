/*
 * Builds a Quality component with three presets, their suns and an additional light, for tests
 * that switch quality or load reflection cubemaps. The constructor installs the static load hook
 * and the current quality before the component becomes active. With deferred loads, requests wait
 * in Pending until a test calls Answer, so it can choose their order; otherwise they are answered
 * at once from Assets.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Lighting;

/// <summary>A level's quality component with Low, Middle and High presets, and a hook whose loads answer when told.</summary>
internal sealed class QualityKit
{
    public readonly Quality Quality;
    public readonly Light LowSun, MiddleSun, CharacterSun;
    public readonly AdditionLight Extra;
    public readonly QualitySetting Low, Middle, High;
    /// <summary>
    /// Filled by the hook when loads are deferred, in the order of the requests.
    /// </summary>
    public readonly List<(string Key, Action<EngineObject?> Done)> Pending = new();
    public readonly Dictionary<string, EngineObject> Assets = new();

    public QualityKit(bool deferLoads = true)
    {
        UnreferenceAssetFieldFuncs.SerializeStringToAssetFunc = (key, done) =>
        {
            if (deferLoads) Pending.Add((key, done));
            else done(Assets.GetValueOrDefault(key));
        };
        Quality.CurrentQuality = "Middle";
        var root = new GameObject("Quality") { Tag = "Quality" };
        // Kept inactive until the presets are assigned, so Quality does not start with empty
        // arrays.
        root.SetActive(false);
        // The scene suns light each layer except 9 and the character sun lights layer 9 alone, so
        // no object gets both.
        LowSun = Sun(root, "Low sun", Vector3.UnitZ, ~(1 << 9));
        // Turned 45 degrees from +Z, so the Middle sun can be told from the Low one by its
        // direction.
        MiddleSun = Sun(root, "Middle sun", Vector3.Normalize(new Vector3(1, 0, 1)), ~(1 << 9));
        CharacterSun = Sun(root, "Character sun", Vector3.UnitZ, 1 << 9);
        var extraObj = new GameObject("Extra");
        extraObj.Transform.SetParent(root.Transform, false);
        extraObj.Transform.Forward = Vector3.UnitZ;
        Extra = extraObj.AddComponent<AdditionLight>();
        Extra.color = new Color(0.1f, 0, 0, 1);
        Low = new QualitySetting { sun = LowSun, ambientLight = Color.Red, scene = Scene("cube/low") };
        Middle = new QualitySetting { sun = MiddleSun, characterSun = CharacterSun, additionLights = [Extra], ambientLight = new Color(0.1f, 0.1f, 0.1f, 1), scene = Scene(null) };
        // High shares its suns with Middle but has no additional light.
        High = new QualitySetting { sun = MiddleSun, characterSun = CharacterSun, ambientLight = Color.Green, scene = Scene("cube/high") };
        Quality = root.AddComponent<Quality>();
        // Keys and values are matched by position, so both arrays must keep the same order.
        Quality.qualitySettingKeys = ["Low", "Middle", "High"];
        Quality.qualitySettingValues = [Low, Middle, High];
        root.SetActive(true);
    }

    private static QualityScene Scene(string? cubemapKey) => new()
    {
        enableReflectionCubemap = cubemapKey is not null,
        reflectionCubemap = new UnreferenceCubmapField(cubemapKey),
    };

    private static Light Sun(GameObject root, string name, Vector3 forward, int mask)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Forward = forward;
        var l = go.AddComponent<Light>();
        l.CullingMask = mask;
        return l;
    }

    public void Answer(string key, EngineObject? asset)
    {
        // Takes the oldest request for the key. Without one the index is -1 and the next line
        // throws, which fails the test.
        int i = Pending.FindIndex(p => p.Key == key);
        var (_, done) = Pending[i];
        // Removed before the callback runs, so a new request made inside it cannot shift the
        // index.
        Pending.RemoveAt(i);
        done(asset);
    }

    public static Cubemap Cube(Color32 colour)
    {
        var c = new Cubemap(2);
        // Each of the six faces is 2 x 2, hence four pixels.
        for (int f = 0; f < 6; f++) c.SetPixels32(Enumerable.Repeat(colour, 4).ToArray(), f);
        c.Apply();
        return c;
    }
}
