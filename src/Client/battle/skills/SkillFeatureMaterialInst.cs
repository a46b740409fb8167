using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Tavrin;
using Vitrel;

namespace Game;

/// <summary>
/// Leaves a copy of the actor on site (the imposter, its animators stopped, the actor's attached
/// effects not copied) drawn with the feature's material in the skill layer, over or instead of
/// its own. Scripts edit its renderers' shader values with <see cref="ForeachBlock"/>; where a
/// renderer carries its own value collector the edits go into it too, so its later pushes keep
/// them. Ending or releasing destroys the imposter and gives the renderer list back.
/// </summary>
[LuaClass]
public class SkillFeatureMaterialInst : SkillFeatureInst
{
    [LuaHide] public GameObject? imposter;
    [LuaHide] public List<Renderer>? cacheRenderers;
    [LuaHide] public MaterialPropertyBlock block = new();

    // Imposters of earlier actions of this instance (it acts once per pending trigger); they go with the last one.
    private List<GameObject>? earlierImposters;

    [LuaHide]
    public SkillFeatureMaterialInst(SkillFeatureMaterial feature, int index) : base(feature, index) { }

    public GameObject? Imposter => imposter;

    [LuaHide]
    public override void Init()
    {
        base.Init();
        block = new MaterialPropertyBlock();
        if (cacheRenderers is not null) ListPool<Renderer>.Release(cacheRenderers);
        cacheRenderers = ListPool<Renderer>.Get();
        imposter = null;
    }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released || cacheRenderers is null) return;
        var del = SkillManager.GetGameObjectByIndexDel;
        var actor = del?.Invoke(param.playerIdx);
        if (!EngineObject.IsAlive(actor)) return;
        var feature = (SkillFeatureMaterial)data;
        var stacks = ListPool<RendererMaterial>.Get();
        if (feature.generateType == SkillFeatureMaterial.GenerateType.OnSite)
        {
            var attachers = actor.GetComponentsInChildren<EffectAttacher>();
            foreach (var attacher in attachers) attacher.SetAllVisible(false);
            var copy = EngineObject.Instantiate(actor, actor.Transform.Position, actor.Transform.Rotation);
            if (EngineObject.IsAlive(imposter)) (earlierImposters ??= new()).Add(imposter);
            imposter = copy;
            foreach (var animator in copy.GetComponentsInChildren<Animator>()) animator.Enabled = false;
            foreach (var attacher in attachers) attacher.SetAllVisible(true);
            foreach (var effect in copy.GetComponentsInChildren<RendererEffect>())
            {
                stacks.Add(effect.GetOrAddComponent<RendererMaterial>());
                var renderer = effect.GetComponent<Renderer>();
                if (EngineObject.IsAlive(renderer)) cacheRenderers.Add(renderer);
            }
        }
        if (feature.customPos && EngineObject.IsAlive(imposter))
        {
            var anchors = SkillManager.GetAnchorPosOrNone(param, (int)feature.posAnchor, out bool attach) ?? [];
            foreach (var anchor in anchors)
            {
                if (!EngineObject.IsAlive(anchor)) continue;
                SkillAnchorPlacement.Place(imposter.Transform, anchor, attach, feature.posAnchorOffset);
                imposter.Transform.Forward = actor.Transform.Forward;
            }
        }
        foreach (var stack in stacks)
        {
            if (feature.changeType == SkillFeatureMaterial.ChangeType.Replace) stack.Remove((int)RendererMaterialLayer.Base);
            stack.Add(feature.material, (int)RendererMaterialLayer.SkillMat, true);
        }
        ListPool<RendererMaterial>.Release(stacks);
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }

    /// <summary>
    /// For each imposter renderer in order: reads its renderer-wide shader values into the shared
    /// block, lets <paramref name="action"/> edit them and writes them back. Nothing once released.
    /// </summary>
    public void ForeachBlock(Action<MaterialPropertyBlock> action)
    {
        if (cacheRenderers is null) return;
        foreach (var renderer in cacheRenderers)
        {
            if (!EngineObject.IsAlive(renderer)) continue;
            renderer.GetPropertyBlock(block);
            action(block);
            if (cacheRenderers is null) return;
            renderer.SetPropertyBlock(block);
            var collector = renderer.GetComponent<RendererMaterialPropertyBlock>();
            if (EngineObject.IsAlive(collector)) KeepIn(collector, block);
        }
    }

    // The collector pushes its own renderer-wide values over the renderer's block; it must hold the edits.
    private static void KeepIn(RendererMaterialPropertyBlock collector, MaterialPropertyBlock values)
    {
        foreach (var (id, value) in values.Values)
        {
            switch (value.Type)
            {
                case ShaderValueKind.Float:
                case ShaderValueKind.Int: collector.SetFloat(id, value.AsFloat); break;
                case ShaderValueKind.Color: collector.SetColor(id, value.AsColor); break;
                case ShaderValueKind.Vector: collector.SetVector(id, value.Vector); break;
                case ShaderValueKind.Matrix: collector.SetMatrix(id, value.Matrix); break;
                case ShaderValueKind.Texture: collector.SetTexture(id, value.Texture); break;
            }
        }
    }

    /// <summary>Ends the instance: the imposter goes at once.</summary>
    public override void Terminate()
    {
        terminated = true;
        Release();
    }

    /// <summary>Once: gives the renderer list back (later <see cref="ForeachBlock"/> calls visit nothing) and destroys the imposters it made.</summary>
    [LuaHide]
    public override void Release()
    {
        if (released) return;
        base.Release();
        if (cacheRenderers is not null)
        {
            ListPool<Renderer>.Release(cacheRenderers);
            cacheRenderers = null;
        }
        if (EngineObject.IsAlive(imposter)) EngineObject.Destroy(imposter);
        imposter = null;
        if (earlierImposters is null) return;
        foreach (var earlier in earlierImposters)
            if (EngineObject.IsAlive(earlier)) EngineObject.Destroy(earlier);
        earlierImposters = null;
    }
}
