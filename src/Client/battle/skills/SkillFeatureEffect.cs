using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// A pooled effect spawned at each anchor of <see cref="posAnchor"/>. Its preparation takes a
/// reference on the effect's pool for as long as the asset is registered.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFeatureEffect : SkillFeature
{
    [LuaHide] public int effectId;
    [LuaHide] public bool endEventComplete;
    [LuaHide] public SkillPosAnchor posAnchor;
    [LuaHide] public Vector3 posAnchorOffset;

    public int EffectId => effectId;

    public SkillPosAnchor PosAnchor => posAnchor;

    public Vector3 PosAnchorOffset => posAnchorOffset;

    public bool EndEventComplete => endEventComplete;

    [LuaHide]
    public override void OnInit()
    {
        inited = false;
        var pools = GameObjectPool.Singleton();
        if (!EngineObject.IsAlive(pools))
        {
            Log.Error("SkillFeatureEffect:OnInit Reg Res Pool ERROR:no GameObjectPool");
            inited = true;
            return;
        }
        pools.RegisterPool(ResManager.EffectIdToAssetId(effectId), false, error =>
        {
            if (!string.IsNullOrEmpty(error)) Log.Error("SkillFeatureEffect:OnInit Reg Res Pool ERROR:" + error);
            inited = true;
        });
    }

    [LuaHide]
    public override void OnDispose()
    {
        var pools = GameObjectPool.Singleton();
        if (EngineObject.IsAlive(pools)) pools.UnregisterPool(ResManager.EffectIdToAssetId(effectId));
    }
}
