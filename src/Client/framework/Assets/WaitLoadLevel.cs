using Engine.Content;
using Engine.Scenes;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Base of the scene requests and their turn-taking: single-mode loads run one at a time in
/// request order; additive loads run only while no single-mode load is queued or running; a
/// single-mode request fails the additive requests made before it.
/// </summary>
[LuaClass]
public abstract class WaitLoadLevel : WaitLoadAsset
{
    private static readonly List<WaitLoadLevel> singleQueue = new();
    private static readonly HashSet<WaitLoadLevel> additiveSet = new(ReferenceEqualityComparer.Instance);

    protected WaitLoadLevel(string levelName, string assetbundleName, LoadSceneMode loadMode)
    {
        this.levelName = AssetNames.SceneName(levelName ?? string.Empty);
        this.assetbundleName = assetbundleName;
        this.loadMode = loadMode;
    }

    protected WaitLoadLevel()
    {
        levelName = string.Empty;
        assetbundleName = string.Empty;
    }

    /// <summary>The bare scene name (no folder, no extension).</summary>
    public string levelName { get; set; }

    public string assetbundleName { get; set; }

    public LoadSceneMode loadMode { get; set; }

    /// <summary>Enters the request into the turn bookkeeping: additive joins the set; single empties it and queues.</summary>
    internal static void Enter(WaitLoadLevel request)
    {
        if (request.loadMode == LoadSceneMode.Additive)
        {
            additiveSet.Add(request);
            return;
        }
        additiveSet.Clear();
        singleQueue.Add(request);
    }

    /// <summary>Empties the bookkeeping (the asset manager's dispose).</summary>
    internal static void ClearAll()
    {
        singleQueue.Clear();
        additiveSet.Clear();
    }

    /// <summary>2: may start now; 1: keep waiting for the turn; 0: failed (<see cref="WaitLoadAsset.Error"/> set).</summary>
    public int onUpdate()
    {
        if (loadMode == LoadSceneMode.Additive)
        {
            if (additiveSet.Contains(this))
                return singleQueue.Count == 0 ? 2 : 1;
            Error = string.Format("Single level changed \"{0}\" in \"{1}\"", levelName, assetbundleName);
            return 0;
        }
        int index = singleQueue.IndexOf(this);
        if (index >= 0)
            return index == 0 ? 2 : 1;
        Error = string.Format("Level wait not in queue \"{0}\" in \"{1}\"", levelName, assetbundleName);
        return 0;
    }

    /// <summary>Leaves the bookkeeping once the scene load has ended; an additive load whose place was taken is unloaded again.</summary>
    public void onKeepWaitingIsDone()
    {
        if (loadMode != LoadSceneMode.Additive)
        {
            singleQueue.Remove(this);
            return;
        }
        if (additiveSet.Remove(this))
            return;
        SceneManager.UnloadSceneAsync(levelName);
        Error = string.Format("Single level changed \"{0}\" in \"{1}\"", levelName, assetbundleName);
    }

    /// <summary>Removes the request from the bookkeeping without loading anything.</summary>
    protected void Leave()
    {
        if (loadMode == LoadSceneMode.Additive)
            additiveSet.Remove(this);
        else
            singleQueue.Remove(this);
    }
}
