using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// The framework's persistent per-frame pump. Each frame it raises <see cref="FrameEvent"/>, then
/// runs the tasks posted from any thread, then the tasks delayed to the next frame. The frame
/// event is not guarded: a subscriber's exception ends that frame's pump, and the tasks wait for
/// the next frame. All state is class-wide and exists before the pump object does.
/// </summary>
public sealed class Scheduler : Behaviour
{
    private static Scheduler? instance;
    private static readonly Logger logger = LogSystem.GetLogger("Scheduler");
    private static readonly TaskPump tasks = new(e => logger.LogError(e));

    private static readonly FrameEventList frameEvent = new();

    /// <summary>Raised once per frame before the tasks run; main thread only.</summary>
    public static event Action? FrameEvent
    {
        add => frameEvent.Add(value);
        remove => frameEvent.Remove(value);
    }

    /// <summary>A one-shot timer joins the frame event in subscription order like any subscriber.</summary>
    internal static void Subscribe(Timer timer) => frameEvent.Add(timer);

    internal static void Unsubscribe(Timer timer) => frameEvent.Remove(timer);

    /// <summary>
    /// Start-up hook, run once after the first scene has loaded: makes the persistent "Scheduler"
    /// object when no live pump exists.
    /// </summary>
    [RunAfterFirstSceneLoad]
    public static new void Start()
    {
        if (IsAlive(instance))
            return;
        var go = new GameObject("Scheduler");
        var scheduler = go.AddComponent<Scheduler>();
        KeepAcrossSceneLoads(go);
        instance = scheduler;
    }

    /// <summary>Hands a task to the main thread; it runs in the pump's next posted batch. Any thread.</summary>
    public static void PostTask(Action task) => tasks.Post(task);

    /// <summary>Runs the task in the next-frame step (the same frame's when called from a posted task). Main thread.</summary>
    public static void Delay(Action task) => tasks.Delay(task);

    /// <summary>Starts a routine hosted by the pump; its first step runs inside this call. Needs the pump object.</summary>
    public static Routine RunCoroutine(IEnumerator routine)
    {
        if (!IsAlive(instance))
            throw new InvalidOperationException("The scheduler has not been started.");
        return instance.StartRoutine(routine);
    }

    /// <summary>Stops a routine of <see cref="RunCoroutine"/>; nothing when the pump object is gone.</summary>
    public static void StopRunCoroutine(Routine handle)
    {
        if (IsAlive(instance))
            instance.StopRoutine(handle);
    }

    protected override void Awake() => KeepAcrossSceneLoads(GameObject);

    protected override void Update()
    {
        if (frameEvent.HasSubscribers)
            frameEvent.Invoke();
        tasks.RunPosted();
        tasks.RunNextFrame();
    }
}
