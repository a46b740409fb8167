/*
 * Plays a pooled effect when its flyer raises an event and sees that the object is given back.
 * Setup registers the effect's pool, which Trigger then draws from, and Unsetup unregisters it.
 * Trigger poses each object before activating it, then leaves its return to one of two owners: the
 * object's own "end" time event, or playingEffectObjs, which Dispose empties when the flyer is
 * destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// A pooled effect on a flyer event: <see cref="PosType.Child"/> follows <see cref="parant"/> (a
/// transform inside the flyer), <see cref="PosType.World"/> is placed at each anchor of
/// <see cref="posAnchor"/>. Effects with an "end" time give themselves back then; the others are
/// remembered and given back when the flyer is gone. Trails are cleared whenever an effect is
/// taken or given back.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFlyerEffectTrigger : SkillFlyerTrigger
{
    [LuaClass("SkillFlyerEffectTrigger.PosType")]
    public enum PosType
    {
        Child = 0,
        World = 1,
    }

    public int effectId;
    public PosType posType;
    public SkillPosAnchor posAnchor;
    public Vector3 posAnchorOffset;
    public Transform? parant;
    /// <summary>
    /// Holds only effects without a usable "end" event; the value is the follower to detach first,
    /// or null for World effects.
    /// </summary>
    [NonSerialized, LuaHide] public Dictionary<GameObject, TransformByTarget?> playingEffectObjs = new();

    private AssetID AssetId => ResManager.EffectIdToAssetId(effectId);

    [LuaHide]
    public override void Setup()
    {
        var pools = GameObjectPool.Singleton();
        if (!EngineObject.IsAlive(pools))
        {
            Log.Error("SkillFeatureEffect:OnInit Reg Res Pool ERROR:no GameObjectPool");
            return;
        }
        // A load error is only logged here; Trigger copes by checking what Get returns.
        pools.RegisterPool(AssetId, false, error =>
        {
            if (!string.IsNullOrEmpty(error)) Log.Error("SkillFeatureEffect:OnInit Reg Res Pool ERROR:" + error);
        });
    }

    [LuaHide]
    public override void Unsetup()
    {
        var pools = GameObjectPool.Singleton();
        if (EngineObject.IsAlive(pools)) pools.UnregisterPool(AssetId);
    }

    [LuaHide]
    public override void Trigger()
    {
        var pools = GameObjectPool.Singleton();
        if (!EngineObject.IsAlive(pools)) return;
        if (posType == PosType.World)
        {
            var anchors = SkillManager.GetAnchorPos(skillParam, (int)posAnchor, out bool attach);
            if (anchors is null) return;
            foreach (var anchor in anchors)
            {
                if (!anchor) continue;
                var obj = pools.Get(AssetId, null, false);
                // Every anchor asks for the same asset, so one null ends the loop; effects already
                // placed keep playing.
                if (obj is null) break;
                ClearTrails(obj);
                SkillAnchorPlacement.Place(obj.Transform, anchor, attach, posAnchorOffset);
                obj.SetActive(true);
                var timeEvent = EndTimeEvent(obj);
                // Each pass captures its own obj, so three anchors give three independent returns.
                // These effects are not remembered, so they may outlast the flyer.
                if (timeEvent is not null)
                    timeEvent.SetTimeEvent((key, _) => { if (key == "end") GiveBack(obj); });
                else playingEffectObjs[obj] = null;
            }
            return;
        }

        var effect = pools.Get(AssetId, null, false);
        if (effect is null) return;
        var follower = effect.GetOrAddComponent<TransformByTarget>();
        ClearTrails(effect);
        follower.SetTarget(parant);
        // Posing now puts the effect in place before it is activated; without a parent it keeps
        // the pose it came with.
        if (parant)
        {
            effect.Transform.Position = parant!.Position;
            effect.Transform.Rotation = parant.Rotation;
        }
        follower.SyncRotation = true;
        follower.SyncScale = true;
        effect.SetActive(true);
        var te = EndTimeEvent(effect);
        if (te is not null)
            te.SetTimeEvent((key, _) =>
            {
                if (key != "end") return;
                // Detached before going back, or the pooled object would still be tied to this
                // flyer's transform.
                if (follower) follower.SetTarget(null);
                GiveBack(effect);
            });
        else playingEffectObjs[effect] = follower;
    }

    [LuaHide]
    public override void Dispose()
    {
        if (playingEffectObjs is null) return;
        foreach (var (obj, follower) in playingEffectObjs)
        {
            if (follower) follower!.SetTarget(null);
            GiveBack(obj);
        }
        playingEffectObjs.Clear();
    }

    private static TimeEvent? EndTimeEvent(GameObject obj)
    {
        var te = obj.GetComponent<TimeEvent>();
        // A disabled TimeEvent, or one lacking "end", counts as none, so the effect is left to
        // Dispose.
        return te && te!.Enabled && te.HasEvent("end") ? te : null;
    }

    private static void ClearTrails(GameObject obj)
    {
        foreach (var trail in obj.GetComponentsInChildren<TrailRenderer>()) trail.Clear();
    }

    private static void GiveBack(GameObject obj)
    {
        // The object may already be destroyed when a late callback or Dispose gets here. With no
        // pool manager left it is destroyed instead.
        if (!obj) return;
        ClearTrails(obj);
        var pools = GameObjectPool.Singleton();
        if (EngineObject.IsAlive(pools)) pools.Release(obj);
        else EngineObject.Destroy(obj);
    }
}
