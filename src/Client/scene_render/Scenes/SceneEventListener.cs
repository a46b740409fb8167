using Engine.Core;
using Engine.Scenes;
using EngineScene = Engine.Scenes.Scene;
using EngineSceneManager = Engine.Scenes.SceneManager;

namespace Game;

/// <summary>
/// Turns the engine's scene-loaded and scene-unloaded events into the completions of waiting
/// level loads, the pending active-scene switch and the two script events. Waiters of one scene
/// name queue up: each scene-loaded event of that name completes the oldest. It listens from
/// its first use in a world on (events before are not seen).
/// </summary>
public static class SceneEventListener
{
    private static Dictionary<string, LinkedList<Action<EngineScene>>> waitLoads = new(StringComparer.Ordinal);
    private static int activeSceneHashCode = -1;
    private static World? listening;

    private static void EnsureListening()
    {
        var world = World.Current;
        if (ReferenceEquals(listening, world))
            return;
        listening = world;
        waitLoads = new Dictionary<string, LinkedList<Action<EngineScene>>>(StringComparer.Ordinal);
        activeSceneHashCode = -1;
        Level.ForgetScenes();
        EngineSceneManager.SceneLoaded += OnSceneLoaded;
        EngineSceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Queues the waiter behind the earlier waiters of that name.</summary>
    public static void WaitSceneLoad(string sceneName, Action<EngineScene> complete)
    {
        EnsureListening();
        if (!waitLoads.TryGetValue(sceneName, out var list))
            waitLoads[sceneName] = list = new LinkedList<Action<EngineScene>>();
        list.AddLast(complete);
    }

    /// <summary>Takes that one waiter out of its name's queue.</summary>
    internal static void RemoveWaiter(string sceneName, Action<EngineScene> complete)
    {
        EnsureListening();
        if (waitLoads.TryGetValue(sceneName, out var list))
        {
            list.Remove(complete);
            if (list.Count == 0)
                waitLoads.Remove(sceneName);
        }
    }

    internal static int WaiterCount(string sceneName) => waitLoads.TryGetValue(sceneName, out var l) ? l.Count : 0;

    /// <summary>A loaded scene becomes the active one now; another is remembered and switched to when it loads.</summary>
    public static void SetActiveScene(EngineScene sc)
    {
        EnsureListening();
        if (sc.IsLoaded)
        {
            activeSceneHashCode = -1;
            EngineSceneManager.SetActiveScene(sc);
        }
        else
        {
            activeSceneHashCode = sc.GetHashCode();
        }
    }

    private static void OnSceneLoaded(EngineScene scene, LoadSceneMode mode)
    {
        var handler = SceneManager_OnLevelLoaded;
        if (handler is not null)
        {
            try { handler(scene); }
            catch (Exception e) { Log.Error("OnLevelLoaded failed: " + e.Message); }
        }
        if (activeSceneHashCode != -1 && activeSceneHashCode == scene.GetHashCode())
        {
            activeSceneHashCode = -1;
            EngineSceneManager.SetActiveScene(scene);
        }
        if (waitLoads.TryGetValue(scene.Name, out var list) && list.First is { } first)
        {
            list.RemoveFirst();
            if (list.Count == 0)
                waitLoads.Remove(scene.Name);
            try { first.Value(scene); }
            catch (Exception e) { Log.Error("Scene load waiter failed: " + e.Message); }
        }
    }

    private static void OnSceneUnloaded(EngineScene scene)
    {
        var handler = Game.SceneManager.OnLevelUnloaded;
        if (handler is null)
            return;
        try { handler(scene); }
        catch (Exception e) { Log.Error("OnLevelUnloaded failed: " + e.Message); }
    }

    private static Action<EngineScene>? SceneManager_OnLevelLoaded => Game.SceneManager.OnLevelLoaded;
}
