using Engine.Core;

namespace Tavrin;

/// <summary>
/// The platform bridges' main-thread dispatcher: a hidden persistent component that runs, once
/// per frame, the actions other threads (Java callbacks, dialog buttons) posted. The pending list
/// lives with the class, so posting works before the component exists; what was posted then runs
/// in the first frame after it is made.
/// </summary>
public sealed class ToMainThread : Behaviour
{
    private static ToMainThread? instance;
    private static readonly List<Action> postTasks = new();
    private static readonly List<Action> postTasksExecuting = new();

    /// <summary>The dispatcher component; empty until the start-up hook made it.</summary>
    public static ToMainThread? Instance => instance;

    /// <summary>Start-up hook: makes the persistent "ToMainThread" object when there is none yet.</summary>
    [RunAfterFirstSceneLoad]
    public static void Init()
    {
        if (IsAlive(instance))
            return;
        var go = new GameObject("ToMainThread");
        KeepAcrossSceneLoads(go);
        instance = go.AddComponent<ToMainThread>();
    }

    /// <summary>Hands an action to the main thread; it runs in the dispatcher's next frame. Any thread.</summary>
    public static void PostTask(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (postTasks)
            postTasks.Add(action);
    }

    protected override void Awake() => KeepAcrossSceneLoads(GameObject);

    protected override void Update()
    {
        lock (postTasks)
        {
            if (postTasks.Count == 0)
                return;
            postTasksExecuting.AddRange(postTasks);
            postTasks.Clear();
        }
        try
        {
            for (int i = 0; i < postTasksExecuting.Count; i++)
            {
                try
                {
                    postTasksExecuting[i]();
                }
                catch (Exception e)
                {
                    Log.Error(e.ToString());
                }
            }
        }
        finally
        {
            postTasksExecuting.Clear();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
