using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// Plays pooled particle effects under UI nodes. Configured effects (by id, with a load mode, a
/// default parent and reactions to their time events) play through <see cref="Play"/>; any
/// effect plays by id through <see cref="PlayByEffectId"/>. Each play is a <see cref="Handle"/>
/// that Lua holds and stops. An effect's time events either stop it or reach the Lua method
/// <c>eventLuaFuncName</c> of <c>eventLuaBeh</c>'s table as (handle, time, key); one reaction
/// that fails is logged and the others still run. Handles of <see cref="PlayByEffectId"/> stay
/// <see cref="PlayState.WaitLoad"/> in their state even while they play.
/// </summary>
[LuaClass]
public sealed partial class UIEffectTool : Behaviour
{
    public EffectData[] effectCfg = Array.Empty<EffectData>();
    public LuaMonoBehaviour? eventLuaBeh;
    public string eventLuaFuncName = "";

    [LuaHide, NonSerialized]
    public Dictionary<int, EffectData> dataDic = new();

    [LuaHide, NonSerialized]
    public Dictionary<Handle, AssetID> handleDic = new();

    [NonSerialized] private bool destroyed;

    protected override void Awake()
    {
        foreach (var data in effectCfg)
        {
            // Ids are the keys of the table: a second effect of one id is left out rather than
            // ending the wake half-way.
            if (!dataDic.TryAdd(data.effId, data))
            {
                Log.Error("UIEffectTool: effect id " + data.effId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is configured twice; the second is ignored");
                continue;
            }
            data.assetId = ResManager.EffectIdToAssetId(data.effId);
            data.playing = ListPool<Handle>.Get();
            if (data.mode == 2)
                data.playing.Add(new Handle(data.effId, null));
            if (data.mode > 0)
                loadEffect(data);
        }
    }

    /// <summary>Plays the configured effect of that id under <paramref name="parent"/> (or its configured parent); nothing when there is none.</summary>
    public Handle? Play(int key, Transform? parent = null)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error("UIEffectTool PlayError,Tool Unactive!key=" + key.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        if (!dataDic.TryGetValue(key, out var data))
            return null;
        loadEffect(data);
        var handle = new Handle(key, parent);
        if (data.loadState == 2)
            playEffect(data, handle);
        data.playing!.Add(handle);
        return handle;
    }

    /// <summary>Plays any effect by id under <paramref name="parent"/>; with <paramref name="notify"/> every time event goes to Lua. Nothing without a live parent.</summary>
    public Handle? PlayByEffectId(int effectId, Transform? parent, bool notify = false)
    {
        if (!IsAlive(parent))
            return null;
        var handle = new Handle(effectId, parent);
        var assetId = ResManager.EffectIdToAssetId(effectId);
        handleDic[handle] = assetId;
        var pools = GameObjectPool.Singleton();
        if (IsAlive(pools))
            pools.RegisterPool(assetId, true, _ => onEffectIdLoaded(handle, assetId, notify));
        return handle;
    }

    /// <summary>Stops a play and gives its object back to the pool; a handle this tool did not make is ignored.</summary>
    public void Stop(Handle? handle)
    {
        if (handle is null)
            return;
        if (handleDic.Remove(handle, out var assetId))
        {
            releaseEffect(handle);
            var pools = GameObjectPool.Singleton();
            if (IsAlive(pools))
                pools.UnregisterPool(assetId);
            return;
        }
        if (dataDic.TryGetValue(handle.effId, out var data) && data.playing is not null && data.playing.Remove(handle))
            releaseEffect(handle);
    }

    protected override void OnDisable()
    {
        foreach (var data in effectCfg)
        {
            if (data.playing is not { Count: > 0 } || !Array.Exists(data.events, e => e.behaviour == 0))
                continue;
            for (int i = data.playing.Count - 1; i >= 0; i--)
                if (i < data.playing.Count)
                    Stop(data.playing[i]);
        }
    }

    protected override void OnDestroy()
    {
        destroyed = true;
        var pools = GameObjectPool.Singleton();
        foreach (var data in effectCfg)
        {
            if (data.playing is not null)
            {
                foreach (var handle in data.playing)
                    releaseEffect(handle);
                ListPool<Handle>.Release(data.playing);
                data.playing = null;
            }
            if (data.loadState != 0 && IsAlive(pools))
                pools.UnregisterPool(data.assetId);
        }
        foreach (var (handle, assetId) in handleDic)
        {
            releaseEffect(handle);
            if (IsAlive(pools))
                pools.UnregisterPool(assetId);
        }
        handleDic.Clear();
    }

    private void loadEffect(EffectData data)
    {
        if (data.loadState != 0)
            return;
        data.loadState = 1;
        var pools = GameObjectPool.Singleton();
        if (IsAlive(pools))
            pools.RegisterPool(data.assetId, true, _ => onEffectLoaded(data));
    }

    /// <summary>Starts every waiting handle of the effect; one that fails to start is logged and the walk goes on.</summary>
    private void onEffectLoaded(EffectData data)
    {
        data.loadState = 2;
        if (destroyed || data.playing is null)
            return;
        foreach (var handle in data.playing.ToArray())
        {
            if (handle.state != PlayState.WaitLoad || !data.playing.Contains(handle))
                continue;
            try
            {
                playEffect(data, handle);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void playEffect(EffectData data, Handle handle)
    {
        if (data.loadState != 2)
            return;
        var parent = IsAlive(handle.parent) ? handle.parent : data.parent;
        var pools = GameObjectPool.Singleton();
        handle.obj = IsAlive(pools) ? pools.Get(data.assetId, parent, true) : null;
        if (!IsAlive(handle.obj))
        {
            handle.obj = null;
            Stop(handle);
            return;
        }
        var timeEvent = handle.obj.GetComponent<TimeEvent>();
        if (timeEvent is not null)
            timeEvent.del = (key, time) => onTimeEvent(data, handle, key, time);
        handle.state = PlayState.Playing;
        handle.beginTime = Time.ScaledTime;
    }

    /// <summary>Runs every reaction of the key in order; a failing one is logged and does not keep the later ones from running.</summary>
    private void onTimeEvent(EffectData data, Handle handle, string key, float time)
    {
        foreach (var ev in data.events)
        {
            if (!string.Equals(ev.key, key, StringComparison.Ordinal))
                continue;
            try
            {
                if (ev.behaviour == 0)
                    Stop(handle);
                else
                    callLua(handle, time, key);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void onEffectIdLoaded(Handle handle, AssetID assetId, bool notify)
    {
        if (destroyed)
            return;
        var pools = GameObjectPool.Singleton();
        if (!IsAlive(pools))
            return;
        handle.obj = pools.Get(assetId, handle.parent, true);
        if (!handleDic.ContainsKey(handle))
        {
            pools.Release(handle.obj);
            handle.obj = null;
            return;
        }
        if (!IsAlive(handle.obj))
        {
            handle.obj = null;
            return;
        }
        var timeEvent = handle.obj.GetComponent<TimeEvent>();
        // Without notify nothing reaches Lua, whatever callback the object's earlier user left on it.
        if (timeEvent is not null)
            timeEvent.del = notify ? (key, time) => callLua(handle, time, key) : null;
    }

    private void callLua(Handle handle, float time, string key)
    {
        if (eventLuaBeh is null || !eventLuaBeh)
            return;
        var table = eventLuaBeh.Table;
        if (table is not null)
            LuaManager.Call(table, eventLuaFuncName, table, handle, time, key);
    }

    private static void releaseEffect(Handle? handle)
    {
        if (handle?.obj is null)
            return;
        // A stopped play hears nothing more: its reactions leave the object with it.
        if (IsAlive(handle.obj) && handle.obj.GetComponent<TimeEvent>() is { } timeEvent)
            timeEvent.del = null;
        var pools = GameObjectPool.Singleton();
        if (IsAlive(pools))
            pools.Release(handle.obj);
        else if (IsAlive(handle.obj))
            Destroy(handle.obj);
        handle.obj = null;
    }
}
