/*
 * Applies one preset to the whole scene or to a single renderer's property block. ActiveSetting
 * handles the scene: ambient colour and lights first, then cubemaps, top light and bloom.
 * SetupMaterialProperty writes comparable values into one block, and CleanMaterialProperty takes
 * them out again. Cubemaps may arrive later, so each request takes an id from AsyncWaitQueue under
 * a key and writes its texture only if the queue accepts that id on completion.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// One quality preset. Applying it takes the ambient colour, the character sun and the extra
/// lights from the scene's "Middle" preset (when there is one) and the sun, cubemaps, top light and
/// bloom from itself. It can also light a single renderer's block.
/// </summary>
[Serializable]
public class QualitySetting
{
    public static readonly string SceneCubeMapPropertyName = ShaderPropertyName.REFLECTION_CUBEMAP_GLOBAL0;
    public static readonly string CharacterCubeMapPropertyName = ShaderPropertyName.REFLECTION_CUBEMAP_GLOBAL1;
    /// <summary>
    /// One shared instance that Quality falls back on when the current name has no preset; changing
    /// its fields affects every later fallback.
    /// </summary>
    public static readonly QualitySetting defaultSetting = new();

    private const string SceneKey = "LoadQualitySceneCubemap";
    private const string CharacterKey = "LoadQualityCharacterCubemap";
    /// <summary>
    /// The block keys are prefixes: KeyOf appends the block's instance id, so requests of different
    /// renderers do not compete with each other.
    /// </summary>
    private const string SceneBlockKey = "LoadQualitySceneCubemapForPropertyBlock";
    private const string CharacterBlockKey = "LoadQualityCharacterCubemapForPropertyBlock";

    public QualityScene? scene;
    public QualityCharacter? character;
    public QualityBloom? bloom;
    public Light? sun;
    public Light? characterSun;
    public AdditionLight?[]? additionLights;
    public Color ambientLight = Color.White;
    [NonSerialized] public bool dirty = true;

    public QualityScene? Scene { get => scene; set { scene = value; dirty = true; } }
    public QualityCharacter? Character { get => character; set { character = value; dirty = true; } }
    public QualityBloom? Bloom { get => bloom; set { bloom = value; dirty = true; } }
    public Light? Sun { get => sun; set { sun = value; dirty = true; } }
    public Light? CharacterSun { get => characterSun; set { characterSun = value; dirty = true; } }
    public AdditionLight?[]? AdditionLights { get => additionLights; set { additionLights = value; dirty = true; } }
    public Color AmbientLight { get => ambientLight; set { ambientLight = value; dirty = true; } }
    public bool IsDirty => dirty;
    public void CleanDirty() => dirty = false;
    public void setDirty() => dirty = true;

    private static bool Set(EngineObject? o) => EngineObject.IsAlive(o);

    public void ActiveSetting(Quality quality)
    {
        // Looked up through the static Quality cache, not through the quality argument; without a
        // Middle entry this preset supplies these values too.
        var m = Quality.GetQualitySetting("Middle") ?? this;
        RenderSettings.AmbientLight = m.ambientLight;
        // Switch everything off before switching the chosen lights on. The reverse order would
        // turn the chosen ones off again, and without this step lights of the previous preset
        // would stay lit.
        foreach (var l in quality.GetComponentsInChildren<Light>()) l.GameObject.SetActive(false);
        if (Set(sun)) sun!.GameObject.SetActive(true);
        if (Set(m.characterSun)) m.characterSun!.GameObject.SetActive(true);
        foreach (var l in quality.GetComponentsInChildren<AdditionLight>()) l.GameObject.SetActive(false);
        if (m.additionLights is not null)
            foreach (var l in m.additionLights)
                if (Set(l)) l!.GameObject.SetActive(true);
        ActiveSceneSetting();
        ActiveCharacterSetting();
        ActiveBloomSetting();
        dirty = false;
    }

    public void ActiveSceneSetting()
    {
        // A missing scene or a disabled cubemap is passed as null, which still makes a request, so
        // the previous preset's global texture gets cleared.
        RequestGlobalCubemap(SceneKey, Set(scene) && scene!.enableReflectionCubemap ? scene.reflectionCubemap : null, SceneCubeMapPropertyName);
        if (!Set(scene)) return;
        TopLightProjector.SetEnable(scene!.enableTopLight);
        if (scene.enableTopLight)
        {
            TopLightProjector.SetRange(scene.topLightRange);
            TopLightProjector.SetIntensity(scene.topLightIntensity);
            TopLightProjector.SetPower(scene.topLightPower);
        }
        scene.dirty = false;
    }

    public void ActiveCharacterSetting() =>
        RequestGlobalCubemap(CharacterKey, Set(character) && character!.enableReflectionCubemap ? character.reflectionCubemap : null, CharacterCubeMapPropertyName);

    public void ActiveBloomSetting()
    {
        if (!Set(bloom)) QualityBloomHandle.Disable();
        else QualityBloomHandle.ActivitySetting(bloom!);
    }

    private static void RequestGlobalCubemap(string key, UnreferenceCubmapField? field, string property)
    {
        var queue = AsyncWaitQueue.Singleton();
        int id = queue.AsyncStart(key);
        // Clearing also takes an id under the same key, so it is ordered against loads by the
        // queue instead of writing around it.
        if (field is null)
        {
            if (queue.AsyncComplete(key, id)) ShaderParamHandler.SetGlobalTexture(property, null);
            return;
        }
        field.GetAsset(c =>
        {
            if (queue.AsyncComplete(key, id)) ShaderParamHandler.SetGlobalTexture(property, c);
        });
    }

    /// <summary>Lights one renderer's block with this preset (renderer-wide values).</summary>
    public void SetupMaterialProperty(RendererMaterialPropertyBlock property)
    {
        // Here the ambient colour and lights come from this preset itself; the Middle preset is
        // not consulted as it is in ActiveSetting.
        property.SetColor(ShaderPropertyName.BUILTIN_AMBIENT_COLOR, ambientLight);
        int layer = property.GameObject.Layer;
        // The sun wins when both lights cover the layer; the character sun is tried only if the
        // sun is gone or its mask leaves the layer out.
        if (Set(sun) && Contains(sun!.CullingMask, layer)) LightExtension.FillMaterialPropertyBlock(sun, property);
        else if (Set(characterSun) && Contains(characterSun!.CullingMask, layer)) LightExtension.FillMaterialPropertyBlock(characterSun, property);
        else LightExtension.CleanMaterialPropertyBlock(property);
        if (additionLights is not null)
        {
            for (int i = 0; i < additionLights.Length; i++)
            {
                // A gap in the array clears the slot of its own index: with a light, null and a
                // light, slot 1 is cleaned.
                if (Set(additionLights[i])) additionLights[i]!.FillMaterialPropertyBlock(property);
                else AdditionLight.CleanMaterialPropertyBlock(i, property);
            }
        }
        SetupSceneMaterialProperty(property);
        SetupCharacterMaterialProperty(property);
    }

    /// <summary>
    /// True when adding the layer's bit leaves the mask unchanged. With mask 768 (layers 8 and 9),
    /// layer 9 adds 512 and the result stays 768; layer 3 adds 8, giving 776, so it is not
    /// contained.
    /// </summary>
    private static bool Contains(int mask, int layer) => (mask | (1 << layer)) == mask;

    public void SetupSceneMaterialProperty(RendererMaterialPropertyBlock property)
    {
        if (property.GameObject.Layer != QualityScene.QualityObjLayer) return;
        RequestBlockCubemap(property, SceneBlockKey, Set(scene) && scene!.enableReflectionCubemap ? scene.reflectionCubemap : null, SceneCubeMapPropertyName);
    }

    public void SetupCharacterMaterialProperty(RendererMaterialPropertyBlock property)
    {
        if (property.GameObject.Layer != QualityCharacter.QualityObjLayer) return;
        RequestBlockCubemap(property, CharacterBlockKey, Set(character) && character!.enableReflectionCubemap ? character.reflectionCubemap : null, CharacterCubeMapPropertyName);
    }

    private static string KeyOf(string prefix, RendererMaterialPropertyBlock property) =>
        prefix + property.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void RequestBlockCubemap(RendererMaterialPropertyBlock property, string prefix, UnreferenceCubmapField? field, string name)
    {
        var queue = AsyncWaitQueue.Singleton();
        var key = KeyOf(prefix, property);
        int id = queue.AsyncStart(key);
        if (field is null)
        {
            // Stores a null texture as an override of the block, unlike CleanBlockCubemap, which
            // removes the entry.
            if (queue.AsyncComplete(key, id)) property.SetTexture(name, null);
            return;
        }
        // Holds back the block's pushes until the cubemap answers, so the light values written
        // before it reach the renderer together with the texture.
        property.AddDelayActive();
        field.GetAsset(c =>
        {
            if (queue.AsyncComplete(key, id) && EngineObject.IsAlive(property)) property.SetTexture(name, c);
            // Runs even when the queue refused the id, because each AddDelayActive needs its
            // counterpart; a missed one would keep the counter above zero and Update would push
            // nothing more. It therefore relies on GetAsset calling back once per request.
            if (EngineObject.IsAlive(property)) property.RemoveDelayActive();
        });
    }

    public static void CleanMaterialProperty(RendererMaterialPropertyBlock property)
    {
        property.RemoveColor(ShaderPropertyName.BUILTIN_AMBIENT_COLOR);
        LightExtension.CleanMaterialPropertyBlock(property);
        // Walks all possible slots, since the block does not record how many lights were filled
        // in.
        for (int i = 0; i < ShaderPropertyName.MaxAdditionLightCount; i++) AdditionLight.CleanMaterialPropertyBlock(i, property);
        CleanSceneMaterialProperty(property);
        CleanCharacterMaterialProperty(property);
    }

    public static void CleanSceneMaterialProperty(RendererMaterialPropertyBlock property) => CleanBlockCubemap(property, SceneBlockKey, SceneCubeMapPropertyName);

    public static void CleanCharacterMaterialProperty(RendererMaterialPropertyBlock property) => CleanBlockCubemap(property, CharacterBlockKey, CharacterCubeMapPropertyName);

    private static void CleanBlockCubemap(RendererMaterialPropertyBlock property, string prefix, string name)
    {
        var queue = AsyncWaitQueue.Singleton();
        var key = KeyOf(prefix, property);
        // Starts and completes a request at once, so the removal takes its own id under the key
        // the loads use.
        if (queue.AsyncComplete(key, queue.AsyncStart(key))) property.RemoveTexture(name);
    }
}
