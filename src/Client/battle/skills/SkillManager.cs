using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// The registry of loaded skill assets, counted by asset id, and the bridge to the battle
/// scripts: the seven delegates through which they place anchors, play states, hear hits and
/// completions, steer flyer paths, give the virtual camera and name actors, and the script table
/// "BattleLuaFunction" that script-call features use. A failed load uses <see cref="defaultAsset"/>;
/// without one the entry stays empty (no asset, not registered) until it is unregistered.
/// </summary>
[LuaClass]
public sealed class SkillManager : MonoSingleton<SkillManager>
{
    /// <summary>One registered id: its asset (none while loading) and its reference count.</summary>
    [LuaClass("SkillManager.AssetRef")]
    public sealed class AssetRef
    {
        [LuaHide] public SkillAsset? asset;
        [LuaHide] public int refCount;

        public void SetAsset(SkillAsset? value) => asset = value;

        public SkillAsset? GetAsset() => asset;

        public int RefCount => refCount;

        public int RefIncre() => ++refCount;

        public int RefProg() => --refCount;
    }

    public delegate bool GetAnchorPosDelegate(SkillPlayParam? param, int anchorType, List<Transform> anchors);
    public delegate void PlayAnimDelegate(Animator? anim, string? animName);
    public delegate void PlayCompleteDelegate(SkillAssetPlayer player);
    public delegate void HitEventDelegate(int hiter, int behiter);
    public delegate void BeginFlyerPathDelegate(SkillFlyerPath path, SkillPlayParam param, SkillFeatureInst featureInstance);
    public delegate VirtualCamera? GetVirtualCameraDelegate();
    public delegate GameObject? GetGameObjectByIndexDelegate(int index);

    public static GetAnchorPosDelegate? GetAnchorPosDel;
    public static PlayAnimDelegate? PlayAnimDel;
    public static PlayCompleteDelegate? PlayCompleteDel;
    public static HitEventDelegate? HitEventDel;
    public static BeginFlyerPathDelegate? BeginFlyerPathDel;
    public static GetVirtualCameraDelegate? GetVirtualCameraDel;
    public static GetGameObjectByIndexDelegate? GetGameObjectByIndexDel;

    private static LuaTable? battleLuaFunction;

    [LuaHide] public readonly Dictionary<string, AssetRef> assets = new();

    /// <summary>Stands in for assets that fail to load.</summary>
    [LuaHide] public SkillAsset? defaultAsset;

    /// <summary>Takes a reference on the asset, loading it on the first registration.</summary>
    public void Register(string assetId)
    {
        if (assets.TryGetValue(assetId, out var known))
        {
            known.refCount++;
            return;
        }
        var entry = new AssetRef { refCount = 1 };
        assets[assetId] = entry;
        ResManager.LoadObjectByAssetID(ResManager.SkillAssetIdToAssetId(assetId), typeof(SkillAsset), (obj, error) =>
        {
            var asset = obj as SkillAsset;
            if (!string.IsNullOrEmpty(error) || !IsAlive(asset))
            {
                Log.Error("SkillManager::Register Asset Load ERROR:" + (string.IsNullOrEmpty(error) ? "not a skill asset: " + assetId : error));
                asset = IsAlive(defaultAsset) ? defaultAsset : null;
            }
            if (asset is null || !assets.TryGetValue(assetId, out var current) || !ReferenceEquals(current, entry)) return;
            asset.Init();
            entry.asset = asset;
        });
    }

    /// <summary>Drops one reference; unknown ids are ignored. Nothing is unloaded here.</summary>
    public void Unregister(string assetId)
    {
        if (assets.TryGetValue(assetId, out var entry)) entry.refCount--;
    }

    /// <summary>The asset is loaded and every feature has finished its preparation.</summary>
    public bool CheckRegistered(string assetId)
    {
        if (!assets.TryGetValue(assetId, out var entry) || entry.asset is null) return false;
        bool all = true;
        entry.asset.ForeachFeature((feature, _) => all &= feature.inited);
        return all;
    }

    /// <summary>The loaded asset; null while loading or when the id is not registered.</summary>
    public SkillAsset? GetAsset(string assetId) => assets.TryGetValue(assetId, out var entry) ? entry.asset : null;

    /// <summary>Disposes and forgets the loaded assets without references (an asset another entry still holds is only forgotten); entries still loading stay.</summary>
    public void UnloadUnusedRef()
    {
        var unused = ListPool<string>.Get();
        foreach (var (id, entry) in assets)
            if (entry.refCount <= 0 && entry.asset is not null) unused.Add(id);
        foreach (var id in unused)
        {
            var asset = assets[id].asset!;
            assets.Remove(id);
            // Ids whose load failed share the default asset: it is disposed with the last of them,
            // never while another entry still hands it out.
            bool held = false;
            foreach (var other in assets.Values)
                if (ReferenceEquals(other.asset, asset)) { held = true; break; }
            if (!held) asset.Dispose();
        }
        ListPool<string>.Release(unused);
    }

    /// <summary>The anchors the scripts give for a placement; null when <see cref="GetAnchorPosDel"/> is unset.</summary>
    [LuaHide]
    public static Transform[]? GetAnchorPos(SkillPlayParam? param, int anchorType, out bool isAttach)
    {
        isAttach = false;
        var del = GetAnchorPosDel;
        if (del is null) return null;
        var list = ListPool<Transform>.Get();
        try
        {
            isAttach = del(param, anchorType, list);
            return list.ToArray();
        }
        finally
        {
            ListPool<Transform>.Release(list);
        }
    }

    /// <summary>
    /// <see cref="GetAnchorPos"/> for a feature's own action: a failing anchor script is logged and
    /// counts as no anchors, so the rest of the action and the points it throws still come.
    /// </summary>
    internal static Transform[]? GetAnchorPosOrNone(SkillPlayParam? param, int anchorType, out bool isAttach)
    {
        try { return GetAnchorPos(param, anchorType, out isAttach); }
        catch (Exception e)
        {
            Log.Exception(e);
            isAttach = false;
            return null;
        }
    }

    /// <summary>One hit event from a feature or a flyer: a failing hit script loses that one event (logged).</summary>
    internal static void SendHit(int hiter, int behiter)
    {
        try { OnHitEventTrigger(hiter, behiter); }
        catch (Exception e) { Log.Exception(e); }
    }

    [LuaHide]
    public static void PlayAnim(Animator? anim, string? animName) => PlayAnimDel?.Invoke(anim, animName);

    [LuaHide]
    public static void OnSkillPlayComplete(SkillAssetPlayer player) => PlayCompleteDel?.Invoke(player);

    [LuaHide]
    public static void OnHitEventTrigger(int hiter, int behiter) => HitEventDel?.Invoke(hiter, behiter);

    [LuaHide]
    public static void BeginFlyerPath(SkillFlyerPath path, SkillPlayParam param, SkillFeatureInst featureInstance) =>
        BeginFlyerPathDel?.Invoke(path, param, featureInstance);

    public static GameObject? GetGameObjectByIndex(int index) => GetGameObjectByIndexDel?.Invoke(index);

    /// <summary>One hit event whose hitter is the code skillId * 10000 + attackerIdx * 100 + eventType.</summary>
    public static void TriggerSkillEvent(int skillId, int attackerIdx, int eventType, int targetIdx) =>
        OnHitEventTrigger(unchecked(skillId * 10000 + attackerIdx * 100 + eventType), targetIdx);

    /// <summary>Runs the anchor and animation delegates once with empty arguments.</summary>
    public static void WarmUpLuaFuncs()
    {
        GetAnchorPos(null, -1, out _);
        PlayAnim(null, null);
    }

    /// <summary>
    /// The scripts' table "BattleLuaFunction", fetched (and its "Init" called) when no live
    /// reference is held; null while the scripts define none.
    /// </summary>
    public static LuaTable? BattleLuaFunction
    {
        get
        {
            if (LuaRef.IsPresent(battleLuaFunction)) return battleLuaFunction;
            battleLuaFunction = null;
            var lua = LuaManager.Enable ? LuaManager.Singleton()!.lua : null;
            var table = lua?.FindTable("BattleLuaFunction");
            if (table is null) return null;
            battleLuaFunction = table;
            table.CallIfPresent("Init");
            return table;
        }
    }
}
