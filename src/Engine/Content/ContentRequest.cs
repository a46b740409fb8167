using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Base of the content room's asynchronous operations. The slow part runs in the background; the
/// rest (registering, making engine objects) runs on the main thread when the operation is polled
/// and finds the background part finished. Routines can yield it.
/// </summary>
public abstract class ContentRequest : CustomYieldInstruction
{
    private Task<Action?>? _work;
    private bool _finished;

    /// <summary>Whether the operation has ended. Reading it on the main thread completes the operation.</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return _finished;
        }
    }

    public override bool KeepWaiting => !IsDone;

    /// <summary>0 while the operation runs, 1 once it is done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Starts the background part; it returns the main-thread part (or null).</summary>
    protected void Start(Func<Action?> background) => _work = Task.Run(background);

    /// <summary>Called on the main thread when the background part threw instead of finishing.</summary>
    protected virtual void OnFailed(Exception e) { }

    /// <summary>Blocks until the background part ends, then completes the operation (main thread only).</summary>
    public void WaitForCompletion()
    {
        if (_work == null) return;
        ((IAsyncResult)_work).AsyncWaitHandle.WaitOne();
        Poll();
    }

    private void Poll()
    {
        if (_finished || _work == null || !_work.IsCompleted) return;
        _finished = true;
        if (_work.IsFaulted)
        {
            var e = _work.Exception!.GetBaseException();
            Log.Exception(e);
            OnFailed(e);
            return;
        }
        _work.Result?.Invoke();
    }
}
