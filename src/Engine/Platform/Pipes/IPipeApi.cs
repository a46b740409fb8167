namespace Engine.Platform.Pipes;

/// <summary>
/// Client ends of named pipes, with the Windows pipe calls' shape and error numbers: open an
/// existing pipe by name, peek, overlapped read and write with a wait, flush, cancel, close.
/// </summary>
public interface IPipeApi
{
    /// <summary>Opens the pipe of that name for reading and writing; null and the error number when it cannot.</summary>
    IPipeHandle? Open(string pipeName, out int error);
}

/// <summary>An open pipe end; disposing closes it.</summary>
public interface IPipeHandle : IDisposable
{
    /// <summary>Bytes ready to read without blocking; false with <see cref="PipeErrors.PipeNotConnected"/> once the far end closed.</summary>
    bool Peek(out int available, out int error);

    /// <summary>Starts writing the first <paramref name="count"/> bytes.</summary>
    PipeIo Write(byte[] data, int count);

    /// <summary>Starts reading exactly <paramref name="count"/> bytes (fewer only when the far end closes first).</summary>
    PipeIo Read(byte[] buffer, int count);

    /// <summary>Waits until what was written has been handed over.</summary>
    bool Flush(out int error);

    /// <summary>Cancels every pending read and write of this handle.</summary>
    void CancelIo();
}

/// <summary>Windows error numbers and wait results the pipe calls give.</summary>
public static class PipeErrors
{
    public const int FileNotFound = 2;
    public const int InvalidHandle = 6;
    public const int BrokenPipe = 109;
    public const int BadPathName = 161;
    public const int PipeNotConnected = 233;
    public const int MoreData = 234;
    public const int OperationAborted = 995;
    public const int IoPending = 997;

    public const int WaitObject0 = 0;
    public const int WaitTimeout = 258;
}
