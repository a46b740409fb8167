using Engine.Core;

namespace Game;

/// <summary>Where a stage's effect hangs on the actor.</summary>
[Engine.Scripting.LuaClass]
public enum BuffAnchorType
{
    Top = 0,
    Center = 1,
    Bottom = 2,
    RightHand = 3,
    LeftHand = 4,
}

/// <summary>One authored part of a buff's look: renderer effects, a pooled effect at an anchor, an animator state.</summary>
[Serializable]
[Engine.Scripting.LuaClass]
public sealed class BuffStage
{
    public string key = "";
    public bool hasRendererEffect;
    public RendererEffectData rendererEffectData = new();
    public bool hasEffect;
    public int effectId;
    public BuffAnchorType anchorType = BuffAnchorType.Center;
    public bool hasAnim;
    public string animName = "";
    public float animSpeedScale = 1f;
    public bool isContinuous;
}

/// <summary>A buff's stages, grouped by key.</summary>
[Engine.Scripting.LuaClass]
public sealed class BuffAsset : EngineObject
{
    public BuffStage[]? buffStages;

    /// <summary>Takes the stages' materials, clips and effect pools, each load counted on the wait job.</summary>
    public void Register(WaitJob? waitJob)
    {
        ForeachStage(stage =>
        {
            RendererEffect.Register(stage.rendererEffectData, waitJob);
            if (stage.effectId == 0) return;
            var id = ResManager.EffectIdToAssetId(stage.effectId);
            if (id.IsEmpty) return;
            int handle = waitJob?.Add() ?? -1;
            GameObjectPool.Singleton()?.RegisterPool(id, true, error =>
            {
                if (error is null) waitJob?.Remove(handle);
                else Log.Error(error);
            });
        });
    }

    public void Unregister()
    {
        ForeachStage(stage =>
        {
            RendererEffect.Unregister(stage.rendererEffectData);
            if (stage.effectId == 0) return;
            var id = ResManager.EffectIdToAssetId(stage.effectId);
            if (!id.IsEmpty) GameObjectPool.Singleton()?.UnregisterPool(id);
        });
    }

    public BuffStage? GetStage(string stageKey)
    {
        if (buffStages is null) return null;
        foreach (var s in buffStages)
            if (s.key == stageKey) return s;
        return null;
    }

    public void GetStages(string stageKey, List<BuffStage> list)
    {
        if (buffStages is null) return;
        foreach (var s in buffStages)
            if (s.key == stageKey) list.Add(s);
    }

    public void ForeachStage(Action<BuffStage> func)
    {
        if (buffStages is null) return;
        foreach (var s in buffStages) func(s);
    }
}
