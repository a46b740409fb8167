using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>One entry of the template pool: the loaded template, its policy and its retain count.</summary>
public sealed class PrefabCache
{
    private GameObject? prefab;
    private int retainCount;
    private PoolStrategy? strategy;
    private float lastFreeTime = -1f;
    private string? error;
    private bool loadFinished;

    public string? GetError() => error;

    public void SetError(string? value) => error = value;

    public int GetRetainCount() => retainCount;

    public float GetLastFreeTime() => lastFreeTime;

    public void Retain() => retainCount++;

    /// <summary>Count - 1; when it was 1 the last free time is now (real time).</summary>
    public void Release()
    {
        if (retainCount == 1)
            lastFreeTime = Time.RealtimeSinceStartup;
        retainCount--;
    }

    /// <summary>Whether the load has finished, with a template or without one.</summary>
    public bool HasFinished() => loadFinished;

    /// <summary>Finished without a template (an error, or an asset of another kind).</summary>
    public bool HasFailed() => loadFinished && prefab is null;

    /// <summary>Starts the load as a routine on the framework pump.</summary>
    public void StartLoad(AssetID assetID) => Scheduler.RunCoroutine(Load(assetID));

    public bool HasPrefab() => prefab is not null;

    public GameObject? GetPrefab() => prefab;

    public PoolStrategy? GetStrategy() => strategy;

    private IEnumerator Load(AssetID assetID)
    {
        var wait = AssetManager.LoadObject(assetID, typeof(GameObject));
        yield return wait;
        if (!string.IsNullOrEmpty(wait.Error))
        {
            error = wait.Error;
        }
        else
        {
            prefab = wait.GetObject() as GameObject;
            strategy = prefab is null ? null : prefab.GetComponent<PoolStrategy>();
        }
        loadFinished = true;
    }
}
