using System.Collections;
using Engine.Core;

namespace Vitrel;

/// <summary>
/// The rendering library's frame pump, of the same shape as the framework's: frame event, tasks
/// posted from any thread, tasks delayed to the next frame and a host for routines. It is made on
/// first use; its lists belong to the instance, so tasks queued in a destroyed pump are lost.
/// </summary>
public sealed class Scheduler : Behaviour
{
    private static Scheduler? instance;

    /// <summary>Shared token that routines yield to resume after the current frame has been rendered.</summary>
    public static readonly WaitForEndOfFrame WaitForEndOfFrame = new();

    private readonly Tavrin.TaskPump tasks = new(e => Log.Error(e.ToString()));

    /// <summary>Raised once per frame before the tasks run; subscription is safe from any thread.</summary>
    public event Action? FrameEvent;

    /// <summary>The pump, made as a persistent "Scheduler" object when no live one exists. Main thread.</summary>
    public static Scheduler Instance
    {
        get
        {
            if (!IsAlive(instance))
            {
                var go = new GameObject("Scheduler");
                instance = go.AddComponent<Scheduler>();
                KeepAcrossSceneLoads(go);
            }
            return instance;
        }
    }

    /// <summary>Starts a routine on the pump (first step inside this call); null when no live pump can be had.</summary>
    public static Routine? RunCoroutine(IEnumerator routine)
    {
        var pump = Instance;
        return IsAlive(pump) ? pump.StartRoutine(routine) : null;
    }

    /// <summary>Stops a routine; nothing for an empty handle or without a live pump.</summary>
    public static void StopRunCoroutine(Routine? handle)
    {
        var pump = Instance;
        if (handle is not null && IsAlive(pump))
            pump.StopRoutine(handle);
    }

    /// <summary>Hands a task to the main thread. Any thread.</summary>
    public static void PostTask(Action task) => Instance.tasks.Post(task);

    /// <summary>Runs the task in the pump's next-frame step. Main thread.</summary>
    public static void Delay(Action task) => Instance.tasks.Delay(task);

    protected override void Update()
    {
        // One subscriber that throws is logged; the others and this frame's tasks still run.
        Multicast.Raise(FrameEvent);
        tasks.RunPosted();
        tasks.RunNextFrame();
    }
}
