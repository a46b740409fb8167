namespace Engine.Platform.Pipes;

/// <summary>
/// One overlapped pipe operation: it either completed inside the call (<see cref="CompletedAtOnce"/>,
/// with <see cref="Transferred"/>), failed at once (<see cref="Error"/>), or is pending
/// (<see cref="Error"/> is <see cref="PipeErrors.IoPending"/>) and is waited for and then asked for its result.
/// </summary>
public sealed class PipeIo : IDisposable
{
    private readonly Task<int>? pending;

    private PipeIo(bool atOnce, int transferred, int error, Task<int>? pending)
    {
        CompletedAtOnce = atOnce;
        Transferred = transferred;
        Error = error;
        this.pending = pending;
    }

    public bool CompletedAtOnce { get; }

    public int Transferred { get; private set; }

    /// <summary>0 when it completed at once; <see cref="PipeErrors.IoPending"/> when pending; else why it failed.</summary>
    public int Error { get; private set; }

    public static PipeIo Done(int transferred) => new(true, transferred, 0, null);

    public static PipeIo Failed(int error) => new(false, 0, error, null);

    /// <summary>Wraps a transfer: completed at once when the task already is, else pending.</summary>
    public static PipeIo From(Task<int> transfer)
    {
        if (transfer.IsCompletedSuccessfully)
            return Done(transfer.Result);
        if (transfer.IsCompleted)
            return Failed(ErrorOf(transfer));
        return new PipeIo(false, 0, PipeErrors.IoPending, transfer);
    }

    /// <summary>Waits for a pending operation: <see cref="PipeErrors.WaitObject0"/> when it ended, <see cref="PipeErrors.WaitTimeout"/> otherwise.</summary>
    public int Wait(int milliseconds)
    {
        if (pending is null)
            return PipeErrors.WaitObject0;
        try
        {
            return pending.Wait(milliseconds) ? PipeErrors.WaitObject0 : PipeErrors.WaitTimeout;
        }
        catch (AggregateException)
        {
            return PipeErrors.WaitObject0;
        }
    }

    /// <summary>The result of an ended operation without waiting: false with the error number when it failed or has not ended.</summary>
    public bool GetResult(out int transferred, out int error)
    {
        transferred = 0;
        if (pending is null)
        {
            transferred = Transferred;
            error = Error == PipeErrors.IoPending ? 0 : Error;
            return Error == 0 || CompletedAtOnce;
        }
        if (!pending.IsCompleted)
        {
            error = 996; // ERROR_IO_INCOMPLETE
            return false;
        }
        if (pending.IsCompletedSuccessfully)
        {
            transferred = pending.Result;
            error = 0;
            return true;
        }
        error = ErrorOf(pending);
        return false;
    }

    private static int ErrorOf(Task task) =>
        task.IsCanceled || task.Exception?.InnerException is OperationCanceledException ? PipeErrors.OperationAborted : PipeErrors.BrokenPipe;

    public void Dispose()
    {
    }
}
