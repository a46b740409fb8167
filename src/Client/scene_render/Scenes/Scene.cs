/*
 * Load takes the main and important levels from the level pool, and each answer lowers a shared
 * counter. At zero the completion callback runs with the first error, and the unimportant levels
 * are scheduled. Once the scene is disposed, late answers return early and queued loads finish
 * without loading anything.
 */
using Engine.Core;

namespace Game;

/// <summary>
/// One game scene being shown: its main and important levels (the completion waits for them),
/// then its unimportant levels one at a time on the one-at-a-time queue. Disposing hands every
/// level it took to the level pool and silences its callbacks.
/// </summary>
public sealed class Scene
{
    private Action<string>? onLoadComplete;
    private readonly SceneResMap.Data resData;
    private readonly List<Level> levels = new();
    private string? error;
    private bool hasDisposed;
    private int counter;

    public Scene(SceneResMap.Data data) => resData = data;

    public SceneResMap.Data ResData => resData;

    public IReadOnlyList<Level> Levels => levels;

    public string? Error => error;

    public bool HasDisposed => hasDisposed;

    /// <summary>Stores the callback and starts the main and important levels.</summary>
    public void Load(Action<string> onComplete)
    {
        onLoadComplete = onComplete;
        var important = resData.important ?? [];
        // One for the main level plus the important ones: two important levels give 3. It is set
        // before the first Get because a cached level can answer inside that call.
        counter = important.Length + 1;
        AddLevel(LevelPool.Singleton().Get(resData.main, true, MainLoaded));
        foreach (var name in important)
        {
            if (hasDisposed)
                break;
            AddLevel(LevelPool.Singleton().Get(name, true, ImportantLoaded));
        }
    }

    private void AddLevel(Level level)
    {
        // Get can answer before it returns, and the completion callback may lead to this scene's
        // disposal; a level arriving afterwards goes straight back to the pool.
        if (hasDisposed)
            LevelPool.Singleton().Receive(level);
        else if (!levels.Contains(level))
            levels.Add(level);
    }

    private void MainLoaded(Level level, string? err)
    {
        if (hasDisposed)
            return;
        Keep(err);
        SceneEventListener.SetActiveScene(level.EngineScene);
        Lower();
    }

    private void ImportantLoaded(Level level, string? err)
    {
        if (hasDisposed)
            return;
        Keep(err);
        Lower();
    }

    private void Keep(string? err)
    {
        // The first real error stays; null or "" from a successful level can still be replaced.
        if (string.IsNullOrEmpty(error))
            error = err;
    }

    private void Lower()
    {
        // Failed levels count down too, so one failure doesn't hold back the completion.
        if (--counter != 0)
            return;
        // An exception from the callback is logged here so the unimportant levels are still
        // scheduled.
        try
        {
            onLoadComplete?.Invoke(error ?? "");
        }
        catch (Exception e)
        {
            Log.Error("Scene load callback failed: " + e.Message);
        }
        Vitrel.Scheduler.Delay(LoadUnimportant);
    }

    private void LoadUnimportant()
    {
        foreach (var name in resData.unimportant ?? [])
        {
            AsyncQueue.ExeAsync(() =>
            {
                if (hasDisposed)
                {
                    // A skipped entry must also report completion, or the entries behind it would
                    // keep waiting.
                    AsyncQueue.AsyncComplete();
                    return;
                }
                var level = LevelPool.Singleton().Get(name, false, (_, err) =>
                {
                    // The completion callback has already run by now, so this error shows only
                    // through Error.
                    Keep(err);
                    AsyncQueue.AsyncComplete();
                });
                AddLevel(level);
            });
        }
    }

    public void Dispose()
    {
        if (hasDisposed)
            return;
        foreach (var level in levels)
            LevelPool.Singleton().Receive(level);
        levels.Clear();
        hasDisposed = true;
    }
}
