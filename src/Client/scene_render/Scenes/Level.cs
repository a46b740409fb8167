using Engine.Core;
using Engine.Scenes;
using Tavrin;
using EngineScene = Engine.Scenes.Scene;
using EngineSceneManager = Engine.Scenes.SceneManager;

namespace Game;

/// <summary>
/// One loaded copy of a level scene: loaded additively, shown or hidden as a whole, cached by the
/// level pool after its scene is left. Every caller of <see cref="Load"/> while the load runs is
/// answered when it completes.
/// </summary>
public sealed class Level
{
    public enum State
    {
        Unload = 0,
        Loading = 1,
        Loaded = 2,
        Disposed = 3,
    }

    private static readonly SyncSceneLoader syncLoader = new();
    private static readonly AsyncSceneLoader asyncLoader = new();
    private static Dictionary<int, Level> engineSceneToLevel = new();

    private EngineScene engineScene;
    public string Name;
    public bool IsActived = true;
    public State LoadState = State.Unload;
    public string? Error;
    public LevelStrategy? Strategy;
    private Tavrin.Timer? timer;
    private readonly List<Action<Level, string?>> waiters = new();
    private BundleRetain? bundleRetain;

    public Level(string name) => Name = name;

    public bool IsLoaded => LoadState == State.Loaded;

    public EngineScene EngineScene => engineScene;

    /// <summary>Whether a load has been started and has not reported yet.</summary>
    public bool IsLoadPending => LoadState == State.Loading && Error is null;

    internal static void ForgetScenes() => engineSceneToLevel = new Dictionary<int, Level>();

    internal static Level? FindByScene(EngineScene scene) => engineSceneToLevel.GetValueOrDefault(scene.GetHashCode());

    public int MaxCacheCountType =>
        Strategy is not null && Strategy.MaxCacheCountType != 0 ? Strategy.MaxCacheCountType : SceneManager.Singleton()?.DefaultCacheCountType ?? 0;

    /// <summary>
    /// Starts the load from <see cref="State.Unload"/>; a load still running queues the callback
    /// for its completion; any other state answers at once with the stored error.
    /// </summary>
    public void Load(bool sync, Action<Level, string?>? onLoaded)
    {
        if (LoadState == State.Unload)
        {
            LoadState = State.Loading;
            if (onLoaded is not null)
                waiters.Add(onLoaded);
            if (sync)
                bundleRetain = syncLoader.Load(Name, LoadSceneMode.Additive, Completed);
            else
                asyncLoader.LoadScene(Name, LoadSceneMode.Additive, Completed);
            return;
        }
        if (IsLoadPending)
        {
            if (onLoaded is not null)
                waiters.Add(onLoaded);
            return;
        }
        onLoaded?.Invoke(this, "");
    }

    /// <summary>Queues a callback for the running load, or answers at once when it has reported.</summary>
    internal void WhenLoaded(Action<Level, string?>? onLoaded)
    {
        if (IsLoadPending)
        {
            if (onLoaded is not null)
                waiters.Add(onLoaded);
            return;
        }
        onLoaded?.Invoke(this, Error);
    }

    private void Completed(EngineScene scene, string error)
    {
        bundleRetain = null;
        Error = error ?? "";
        if (string.IsNullOrEmpty(Error))
        {
            if (LoadState == State.Loading)
            {
                engineScene = scene;
                LoadState = State.Loaded;
                SetRootsActive(IsActived);
                engineSceneToLevel[scene.GetHashCode()] = this;
            }
            else
            {
                EngineSceneManager.UnloadSceneAsync(scene);
            }
        }
        var answer = waiters.ToArray();
        waiters.Clear();
        foreach (var w in answer)
        {
            try { w(this, Error); }
            catch (Exception e) { Log.Error("Level load callback failed: " + e.Message); }
        }
    }

    public void SetActive(bool act)
    {
        if (act == IsActived)
            return;
        IsActived = act;
        SetRootsActive(act);
    }

    private void SetRootsActive(bool act)
    {
        if (!engineScene.IsLoaded)
            return;
        foreach (var root in engineScene.GetRootGameObjects())
            root.SetActive(act);
    }

    public void StartReleaseTimer(Action onComp)
    {
        StopRleaseTimer();
        int delay = Strategy is not null && Strategy.AutoReleaseTime != 0 ? Strategy.AutoReleaseTime : SceneManager.Singleton()?.DefaultLevelCacheTime ?? 0;
        if (delay <= 0)
        {
            onComp();
            return;
        }
        timer = Tavrin.Timer.Delay(delay, () =>
        {
            timer = null;
            onComp();
        });
    }

    public void StopRleaseTimer()
    {
        timer?.Dispose();
        timer = null;
    }

    public void Dispose()
    {
        if (engineScene.IsLoaded)
        {
            EngineSceneManager.UnloadSceneAsync(engineScene);
            engineSceneToLevel.Remove(engineScene.GetHashCode());
        }
        bundleRetain?.Release();
        bundleRetain = null;
        StopRleaseTimer();
        LoadState = State.Disposed;
    }

    public override string ToString() => $"Level {Name} ({LoadState})";
}
