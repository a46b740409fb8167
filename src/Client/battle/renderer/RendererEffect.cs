/*
 * Drives a temporary material change on a renderer through a coroutine that polls the resource
 * pools. Register asks the pools for the named assets ahead of time and Unregister undoes that.
 * Play gathers pooled copies over as many frames as they need, then swaps the whole set in at
 * once, so the renderer keeps its current look until the last copy is there. Copies move from a
 * gathering list to a taken list at the swap, and each list is emptied as its copies are released.
 * Revert, also run on disable and destroy, restores the materials captured in Awake.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>What a renderer effect puts on a renderer: effect materials, carried values and keywords, a clip.</summary>
[Serializable]
[Engine.Scripting.LuaClass]
public sealed class RendererEffectData
{
    /// <summary>
    /// Null or an empty array keeps the default materials; an empty name inside the array stands
    /// for the whole default set at that place.
    /// </summary>
    public string[]? materialNames;
    /// <summary>
    /// Read from the first default material and written to the pooled copies only, so they have no
    /// effect when no material names are given.
    /// </summary>
    public string[]? materialBlockProperties;
    public string[]? materialKeywords;
    public string animationClipName = "";
}

/// <summary>
/// Swaps named effect materials into the renderer on its object for a while, carrying chosen
/// values and enabled keywords over from the first default material, optionally playing a clip
/// that animates them; reverting puts the default materials back and gives the copies back to
/// the material pool.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class RendererEffect : Behaviour
{
    public Renderer? rendererCom;
    public AnimationPlayer? animCom;
    public Routine? curJob;
    /// <summary>
    /// Captured in Awake; serves as the source of carried values, the set Revert restores, and the
    /// test for which materials must not be written to.
    /// </summary>
    public Material?[] defaultMaterials = Array.Empty<Material?>();
    public RendererMaterialPropertyBlock? materialPropertyBlock;
    public Dictionary<string, ShaderPropertyType.Type> blockedProps = new();
    public HashSet<string>? enabledKeywords;

    // The pooled copies now on the renderer (or being gathered by the running play).
    private readonly List<Material> takenCopies = new();
    /// <summary>
    /// Held in a field rather than in the routine, so that Play and OnDestroy can release copies a
    /// stopped routine had already obtained.
    /// </summary>
    private readonly List<Material> gatheringCopies = new();

    public static void Register(RendererEffectData data, WaitJob? waitJob = null)
    {
        if (data.materialNames is not null)
            foreach (var name in data.materialNames)
                if (!string.IsNullOrEmpty(name)) RegisterOne(ResourcePool<Material>.Instance, name, waitJob);
        if (!string.IsNullOrEmpty(data.animationClipName))
            RegisterOne(ResourcePool<AnimationClip>.Instance, data.animationClipName, waitJob);
    }

    private static void RegisterOne<T>(ResourcePool<T> pool, string name, WaitJob? waitJob) where T : EngineObject
    {
        if (waitJob is null)
        {
            pool.Register(name, null);
            return;
        }
        // The handle is taken before registering because the callback needs it. Two materials and
        // a clip add three handles, each removed when its own callback runs.
        int handle = waitJob.Add();
        pool.Register(name, _ => waitJob.Remove(handle));
    }

    public static void Unregister(RendererEffectData data)
    {
        if (data.materialNames is not null)
            foreach (var name in data.materialNames)
                if (!string.IsNullOrEmpty(name)) ResourcePool<Material>.Instance.Unregister(name);
        if (!string.IsNullOrEmpty(data.animationClipName))
            ResourcePool<AnimationClip>.Instance.Unregister(data.animationClipName);
    }

    protected override void Awake()
    {
        rendererCom = GetComponent<Renderer>();
        if (!rendererCom)
        {
            // With no renderer there is nothing to swap, so the component removes itself; Revert
            // checks for the same case.
            Destroy(this);
            return;
        }
        defaultMaterials = rendererCom!.Materials;
    }

    public void Play(RendererEffectData data, Action<AnimationClip?>? onAnimEnd = null)
    {
        if (!animCom) animCom = GameObject.GetOrAddComponent<AnimationPlayer>();
        if (curJob is not null)
        {
            StopRoutine(curJob);
            curJob = null;
            // The stopped routine can no longer hand its gathered copies over, so they go back to
            // the pool here and the new play starts with an empty list.
            GiveBack(gatheringCopies);
        }
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Error(GameObject.Name + "未激活，无法播放！");
            return;
        }
        curJob = StartRoutine(PlayRoutine(data, onAnimEnd));
        // A routine that finishes inside StartRoutine clears curJob before the assignment above
        // stores it again, so a finished one is dropped here.
        if (curJob is { IsDone: true }) curJob = null;
    }

    private IEnumerator PlayRoutine(RendererEffectData data, Action<AnimationClip?>? onAnimEnd)
    {
        var list = ListPool<Material?>.Get();
        var first = defaultMaterials.Length > 0 ? defaultMaterials[0] : null;
        if (data.materialKeywords is { Length: > 0 })
        {
            enabledKeywords ??= new HashSet<string>();
            if (first)
                foreach (var k in data.materialKeywords)
                    if (first!.IsKeywordEnabled(k)) enabledKeywords.Add(k);
        }
        var copies = gatheringCopies;
        if (data.materialNames is not { Length: > 0 })
        {
            list.AddRange(defaultMaterials);
        }
        else
        {
            foreach (var name in data.materialNames)
            {
                if (string.IsNullOrEmpty(name))
                {
                    // With defaults A and B, the names "" and "glow" give three materials: A, B
                    // and the glow copy.
                    list.AddRange(defaultMaterials);
                    continue;
                }
                // Retries once per frame until the pool delivers, so list order follows the names
                // and not the loading order.
                Material? copy;
                while (!ResourcePool<Material>.Instance.Get(name, out copy, true)) yield return null;
                if (enabledKeywords is not null)
                    foreach (var k in enabledKeywords) copy!.EnableKeyword(k);
                copies.Add(copy!);
                list.Add(copy);
            }
            if (data.materialBlockProperties is not null && first)
            {
                foreach (var prop in data.materialBlockProperties)
                {
                    var type = ShaderPropertyType.GetPropertyType(prop);
                    if (type == ShaderPropertyType.Type.None) continue;
                    var value = GetMatProperty(first!, prop, type);
                    // A property with no value, such as an unset texture, is skipped and the copy
                    // keeps its own.
                    if (value is null) continue;
                    foreach (var m in list)
                        if (m is not null && CanSetProp(m)) SetMaterialProperty(m, prop, type, value);
                }
            }
        }
        // The copies of an earlier effect go back to the pool as the new list replaces them.
        GiveBack(takenCopies);
        // Must follow the release above, which would otherwise return the new copies while they
        // are going onto the renderer.
        takenCopies.AddRange(copies);
        // Ownership has moved to takenCopies; leaving them here would release them twice.
        copies.Clear();
        rendererCom!.SharedMaterials = list.ToArray();
        if (string.IsNullOrEmpty(data.animationClipName))
        {
            onAnimEnd?.Invoke(null);
            curJob = null;
            ListPool<Material?>.Release(list);
            yield break;
        }
        AnimationClip? clip;
        while (!ResourcePool<AnimationClip>.Instance.Get(data.animationClipName, out clip, false)) yield return null;
        // Revert switches the player off, so a later play has to enable it again.
        animCom!.Enabled = true;
        animCom.AddClip(clip!, data.animationClipName);
        animCom.Play(data.animationClipName);
        // Waits in a routine of its own, so curJob covers only the gathering and the start of the
        // clip.
        if (onAnimEnd is not null) StartRoutine(WaitClipEnd(clip!, onAnimEnd));
        curJob = null;
        ListPool<Material?>.Release(list);
    }

    private static IEnumerator WaitClipEnd(AnimationClip clip, Action<AnimationClip?> onAnimEnd)
    {
        yield return new WaitForSeconds(clip.Length);
        onAnimEnd(clip);
    }

    public void Revert(bool ignore = false)
    {
        if (!rendererCom) return;
        // A disabled player that still holds a clip is taken as already reverted; passing true
        // skips this test.
        if (!ignore && animCom && !animCom!.Enabled && animCom.Clip is not null) return;
        // The defaults go back first, so the copies are off the renderer before the pool gets
        // them.
        rendererCom!.SharedMaterials = defaultMaterials;
        GiveBack(takenCopies);
        if (animCom) animCom!.Enabled = false;
        if (blockedProps.Count > 0)
        {
            foreach (var (name, type) in blockedProps) RemovePropertyBlock(name, type);
            blockedProps.Clear();
        }
    }

    private static void GiveBack(List<Material> copies)
    {
        foreach (var m in copies)
            if (m) ResourcePool<Material>.Instance.Release(m);
        // Emptying the list makes a repeated call harmless, as when OnDisable and OnDestroy both
        // revert.
        copies.Clear();
    }

    protected override void OnDisable() => Revert(true);

    protected override void OnDestroy()
    {
        Revert(true);
        // Revert releases only the copies already swapped in; those of an unfinished play are
        // returned here.
        GiveBack(gatheringCopies);
        if (animCom) Destroy(animCom);
    }

    /// <summary>
    /// False for default materials, which an empty name can put in the list, so carried values
    /// never alter them.
    /// </summary>
    private bool CanSetProp(Material mat) => Array.IndexOf(defaultMaterials, mat) < 0;

    private static object? GetMatProperty(Material mat, string propName, ShaderPropertyType.Type type)
    {
        int id = ShaderPropertyIds.Get(propName);
        return type switch
        {
            ShaderPropertyType.Type.Float => mat.GetFloat(id),
            ShaderPropertyType.Type.Texture => mat.GetTexture(id),
            ShaderPropertyType.Type.Vector => mat.GetVector(id),
            _ => null,
        };
    }

    /// <summary>
    /// The value must come from GetMatProperty with the same type, since the casts throw on a
    /// mismatch.
    /// </summary>
    private static void SetMaterialProperty(Material mat, string propName, ShaderPropertyType.Type type, object value)
    {
        int id = ShaderPropertyIds.Get(propName);
        switch (type)
        {
            case ShaderPropertyType.Type.Float: mat.SetFloat(id, (float)value); break;
            case ShaderPropertyType.Type.Texture: mat.SetTexture(id, (Texture)value); break;
            case ShaderPropertyType.Type.Vector: mat.SetVector(id, (Vector4)value); break;
        }
    }

    private RendererMaterialPropertyBlock Block() => materialPropertyBlock ??= GameObject.GetOrAddComponent<RendererMaterialPropertyBlock>();

    private void SetPropertyBlock(string propName, ShaderPropertyType.Type type, object value)
    {
        switch (type)
        {
            case ShaderPropertyType.Type.Float: Block().SetFloat(propName, (float)value, -1); break;
            case ShaderPropertyType.Type.Texture: Block().SetTexture(propName, (Texture)value, -1); break;
            case ShaderPropertyType.Type.Vector: Block().SetVector(propName, (Vector4)value, -1); break;
        }
    }

    private void RemovePropertyBlock(string propName, ShaderPropertyType.Type type)
    {
        switch (type)
        {
            case ShaderPropertyType.Type.Float: Block().RemoveFloat(propName, -1); break;
            case ShaderPropertyType.Type.Texture: Block().RemoveTexture(propName, -1); break;
            case ShaderPropertyType.Type.Vector: Block().RemoveVector(propName, -1); break;
        }
    }
}
