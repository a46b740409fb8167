using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Game;

/// <summary>
/// Makes buff players once a buff asset and everything its stages need have loaded, and removes
/// them again. Where an anchor is and how an animator state starts are the scripts' delegates.
/// A loaded asset's stage resources are taken once, on its first load, and given back when the
/// last player or registration of it is gone.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class BuffManager : MonoSingleton<BuffManager>
{
    public delegate GameObject? GetAnchorDelegate(BuffAnchorType anchorType, GameObject actor);
    public delegate void PlayAnimDelegate(Animator animator, string stateName);

    private static GetAnchorDelegate? s_GetAnchorDel;
    private static PlayAnimDelegate? s_PlayAnimDel;
    private static bool s_AnchorMissingLogged;
    private static bool s_AnimMissingLogged;

    public static GetAnchorDelegate? GetAnchorDel
    {
        get => s_GetAnchorDel;
        set { s_GetAnchorDel = value; s_AnchorMissingLogged = false; }
    }

    public static PlayAnimDelegate? PlayAnimDel
    {
        get => s_PlayAnimDel;
        set { s_PlayAnimDel = value; s_AnimMissingLogged = false; }
    }

    // References this manager holds per loaded asset name; the stage resources live while it is above 0.
    private readonly Dictionary<string, int> assetCounts = new();

    /// <summary>The one load of an asset's stage resources, and the requests waiting for it.</summary>
    private sealed class StageLoad
    {
        public readonly WaitJob job = new("stageResources");
        public readonly List<(WaitJob Job, int Handle)> waiting = new();
        public bool done;
    }

    private readonly Dictionary<string, StageLoad> stageLoads = new();

    internal static GameObject? Anchor(BuffAnchorType type, GameObject actor)
    {
        if (s_GetAnchorDel is null)
        {
            if (!s_AnchorMissingLogged) Log.Error("BuffManager.GetAnchorDel is not set; buff effects are skipped");
            s_AnchorMissingLogged = true;
            return null;
        }
        // A failing script skips this stage's effect; the rest of the play goes on.
        try
        {
            return s_GetAnchorDel(type, actor);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    internal static bool PlayAnim(Animator animator, string name)
    {
        if (s_PlayAnimDel is null)
        {
            if (!s_AnimMissingLogged) Log.Error("BuffManager.PlayAnimDel is not set; buff animations are skipped");
            s_AnimMissingLogged = true;
            return false;
        }
        try
        {
            s_PlayAnimDel(animator, name);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private static ResourcePool<BuffAsset> Pool => ResourcePool<BuffAsset>.Instance;

    public void AddPlayer(string assetName, GameObject gameObject, Action<BuffPlayer>? OnCreate = null)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            Log.Error(gameObject.Name + "未激活，无法播放！");
            return;
        }
        var waitJob = new WaitJob(string.Empty);
        Register(assetName, waitJob);
        StartRoutine(WaitCreate(assetName, gameObject, waitJob, OnCreate));
    }

    private IEnumerator WaitCreate(string assetName, GameObject gameObject, WaitJob waitJob, Action<BuffPlayer>? onCreate)
    {
        BuffAsset? asset;
        while (!Pool.Get(assetName, out asset, false)) yield return null;
        while (!waitJob.Done) yield return null;
        var player = new BuffPlayer(gameObject, asset!);
        onCreate?.Invoke(player);
    }

    public void RemovePlayer(BuffPlayer player, bool isForce = false)
    {
        var asset = player.buffAsset;
        // Runs once, for this removal: a player removed again does not give the asset back for
        // every earlier removal too, and its callback list does not grow with each call.
        Action? release = null;
        release = () =>
        {
            player.OnRemoveAction -= release;
            if (asset) Unregister(asset!);
        };
        player.OnRemoveAction += release;
        player.Remove(isForce);
    }

    public void Register(string assetName, WaitJob waitJob)
    {
        assetCounts[assetName] = assetCounts.GetValueOrDefault(assetName) + 1;
        bool first = assetCounts[assetName] == 1;
        if (first) stageLoads[assetName] = new StageLoad();
        var load = stageLoads[assetName];
        // Every request made before the stage resources are in waits for that one load, not only the first.
        if (!load.done) load.waiting.Add((waitJob, waitJob.Add()));
        Pool.Register(assetName, first ? asset => LoadStages(assetName, load, asset) : null);
        waitJob.Start();
    }

    private void LoadStages(string assetName, StageLoad load, BuffAsset asset)
    {
        if (!stageLoads.TryGetValue(assetName, out var current) || current != load) return;
        asset.Register(load.job);
        load.job.OnDone += () =>
        {
            load.done = true;
            foreach (var (job, handle) in load.waiting) job.Remove(handle);
            load.waiting.Clear();
        };
        load.job.Start();
    }

    public void Register(BuffAsset buffAsset, WaitJob waitJob) => buffAsset.Register(waitJob);

    public void Unregister(string assetName)
    {
        if (!Pool.Get(assetName, out var asset, false))
        {
            Log.Error("尝试Unregister BuffAsset出现错误");
            return;
        }
        Unregister(asset!);
    }

    public void Unregister(BuffAsset buffAsset)
    {
        string name = buffAsset.Name;
        Pool.Unregister(name);
        if (!assetCounts.TryGetValue(name, out int n)) return;
        if (n > 1)
        {
            assetCounts[name] = n - 1;
            return;
        }
        assetCounts.Remove(name);
        stageLoads.Remove(name);
        buffAsset.Unregister();
    }
}
