using System.Buffers;
using System.Security.Cryptography;
using Engine.Core;
using Engine.Http;

namespace Tavrin;

/// <summary>
/// One cache write of a downloaded bundle. The body streams, as it arrives, into the final path
/// followed by ".temp" (the main thread never touches bundle data): the transfer's thread checks
/// the size and computes the md5 of each piece while a pool thread writes the piece before it to
/// the file; the transfer stops with an error as soon as the body passes the listed size. A complete body goes to the one writer thread of the process, which checks its size,
/// its md5 when one is expected and, for a file fetched by name, its content (the file list must
/// parse, a bundle must open), then renames it over the final path in one step and deletes the
/// older versions of the bundle (<see cref="BundleVersions"/>). An empty body, a cut one or one
/// that fails a check leaves the old file as it was. Files fetched by name (the manifest bundle,
/// the file list) are flushed to disk before the rename; bundles are not (see the cache's notes). The thread looks at its queue every 50 ms,
/// and at once when a writer is queued. <see cref="IsDone"/> is published after
/// <see cref="Error"/>, so whoever sees it done also sees the final error.
/// </summary>
public sealed class BundleFileWriter : DownloadSink
{
    /// <summary>Suffix of the file being written.</summary>
    public const string TempSuffix = ".temp";

    private const int Idle = 0, Queued = 1, Written = 2, WriteFailed = 3;

    private static readonly Queue<BundleFileWriter> jobQueue = new();
    private static readonly object queueLock = new();
    private static readonly AutoResetEvent queued = new(false);
    private static Thread? writerThread;

    private readonly string bundleName;
    private readonly string filePath;
    private readonly string tempPath;
    private readonly int expectedSize;
    private readonly string? expectedMd5;
    private readonly Func<string, string?>? checkContent;
    private readonly long startedAt = BundleVersions.Now();
    private readonly object fileLock = new();
    private readonly Queue<(byte[]? Piece, int Length)> pieces = new();
    private readonly SemaphoreSlim room = new(PiecesInFlight);
    private bool draining;
    private HttpRequest? request;
    private FileStream? stream;
    private IncrementalHash? hash; // the transfer thread's alone
    private string? bodyMd5;
    private long written;
    private bool abandoned;
    private string directory = string.Empty;
    private int state;
    private volatile string? error;
    private bool isDone;

    /// <summary>
    /// A writer of <paramref name="filePath"/>; <paramref name="expectedSize"/> 0 means no size check,
    /// a null md5 no md5 check; <paramref name="checkContent"/> (given the temporary file) answers
    /// why the content is unusable, or null.
    /// </summary>
    public BundleFileWriter(string bundleName, int expectedSize, string filePath, string? expectedMd5 = null, Func<string, string?>? checkContent = null)
    {
        this.bundleName = bundleName;
        this.expectedSize = expectedSize;
        this.filePath = filePath;
        this.expectedMd5 = expectedMd5;
        this.checkContent = checkContent;
        tempPath = filePath + TempSuffix;
        directory = Path.GetDirectoryName(tempPath)!;
    }

    /// <summary>Pieces of one body that may wait for the file at a time; past that the transfer waits.</summary>
    private const int PiecesInFlight = 4;

    /// <summary>Largest body written without a listed size (a file fetched by name, or a list size of 0); 512 MiB by default.</summary>
    public static long MaxUnlistedSize { get; set; } = 512L << 20;

    /// <summary>The final path in the cache.</summary>
    public string FilePath => filePath;

    /// <summary>Why the write failed, or null.</summary>
    public string? Error => error;

    /// <summary>Whether the write has ended, either way (read with acquire ordering).</summary>
    public bool IsDone => Volatile.Read(ref isDone);

    /// <summary>The download whose body is written (the request was made with this writer as its sink).</summary>
    public void SetRequest(HttpRequest httpRequest) => request = httpRequest;

    /// <summary>Main thread, at the start of each step of the task. The body streams in by itself; a request that ended before any body is noted here.</summary>
    public void Poll()
    {
        if (IsDone || request is null || !request.IsDone || Volatile.Read(ref state) != Idle)
            return;
        if (request.IsNetworkError)
        {
            Abort();
            Volatile.Write(ref isDone, true);
        }
    }

    /// <summary>
    /// Transfer thread: one more piece of the body. The size is checked and the md5 taken here, on
    /// the thread that holds the bytes; a copy of the piece goes to the temporary file on a pool
    /// thread meanwhile (one piece after another, in order). At most <see cref="PiecesInFlight"/>
    /// pieces wait for the file at a time; beyond that the transfer waits for room.
    /// </summary>
    protected override void Receive(ReadOnlySpan<byte> chunk)
    {
        if (Volatile.Read(ref abandoned))
            throw new IOException($"the write of {bundleName} was abandoned");
        if (Volatile.Read(ref state) == WriteFailed)
            throw new IOException(error ?? $"the write of {bundleName} failed");
        written += chunk.Length;
        if (expectedSize != 0 && written > expectedSize)
            throw FailLocked(string.Format("WriterError,file size not equal,BundleName={0},fileSize={1},bfSize={2}", bundleName, expectedSize, written));
        if (expectedSize == 0 && written > MaxUnlistedSize)
            throw FailLocked(string.Format("WriterError,file too large,BundleName={0},limit={1},bfSize={2}", bundleName, MaxUnlistedSize, written));
        room.Wait();
        var piece = ArrayPool<byte>.Shared.Rent(chunk.Length);
        chunk.CopyTo(piece);
        Hand(piece, chunk.Length);
        hash ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        hash.AppendData(chunk);
    }

    /// <summary>Transfer thread: the whole body is in; once its last piece is in the file, the checks and the rename go to the writer thread.</summary>
    protected override void Complete()
    {
        if (hash is not null)
        {
            bodyMd5 = Convert.ToHexStringLower(hash.GetHashAndReset());
            hash.Dispose();
            hash = null;
        }
        Hand(null, 0);
    }

    /// <summary>Transfer thread: no usable body (cut, refused, cancelled, not a success); the old file stays.</summary>
    protected override void Failed(string reason)
    {
        hash?.Dispose();
        hash = null;
        lock (fileLock)
        {
            if (IsDone)
                return;
            Fail(reason);
        }
    }

    /// <summary>
    /// Queues a piece for the file (null: the end of the body) and starts the drain unless it runs.
    /// The end of a body whose pieces are all in the file is handled at once, on the caller's thread.
    /// </summary>
    private void Hand(byte[]? piece, int length)
    {
        bool endNow = false;
        lock (pieces)
        {
            if (draining || piece is not null)
                pieces.Enqueue((piece, length));
            if (draining)
                return;
            if (piece is null)
                endNow = true;
            else
                draining = true;
        }
        if (endNow)
            EndOfBody();
        else
            ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    /// <summary>Pool thread, one at a time per writer: the queued pieces into the temporary file, in order.</summary>
    private void Drain()
    {
        while (true)
        {
            (byte[]? Piece, int Length) next;
            lock (pieces)
            {
                if (!pieces.TryDequeue(out next))
                {
                    draining = false;
                    return;
                }
            }
            try
            {
                if (next.Piece is null)
                    EndOfBody();
                else
                    WritePiece(next.Piece.AsSpan(0, next.Length));
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread (it would end the process): whatever the file
                // threw beyond the expected I/O errors ends this write with that error.
                Log.Error(e.ToString());
                lock (fileLock)
                {
                    if (Volatile.Read(ref state) == Idle)
                        Fail(e.ToString());
                }
            }
            finally
            {
                if (next.Piece is not null)
                {
                    ArrayPool<byte>.Shared.Return(next.Piece);
                    room.Release();
                }
            }
        }
    }

    private void WritePiece(ReadOnlySpan<byte> piece)
    {
        lock (fileLock)
        {
            if (abandoned || Volatile.Read(ref state) != Idle)
                return;
            try
            {
                if (stream is null)
                {
                    // A new file rather than a truncated one: closing a truncated file makes the
                    // file system write it out at once, which the rename does not need.
                    Directory.CreateDirectory(directory);
                    File.Delete(tempPath);
                    stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                }
                stream.Write(piece);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(e.ToString());
                Fail(e.ToString());
            }
        }
    }

    /// <summary>Every piece is in the file: closes it and queues the checks and the rename for the writer thread.</summary>
    private void EndOfBody()
    {
        lock (fileLock)
        {
            if (abandoned || Volatile.Read(ref state) != Idle)
                return;
            if (stream is null)
            {
                Fail(string.Format("WriterError,empty body,BundleName={0}", bundleName));
                return;
            }
            try
            {
                if (checkContent is not null)
                    stream.Flush(flushToDisk: true);
                stream.Dispose();
                stream = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(e.ToString());
                Fail(e.ToString());
                return;
            }
            Interlocked.Exchange(ref state, Queued);
        }
        lock (queueLock)
            jobQueue.Enqueue(this);
        queued.Set();
    }

    private InvalidDataException FailLocked(string reason)
    {
        lock (fileLock)
            return Fail(reason);
    }

    /// <summary>Ends the write with an error (the first one stays), deleting the temporary file.</summary>
    private InvalidDataException Fail(string reason)
    {
        if (error is null)
            error = reason;
        Interlocked.Exchange(ref state, WriteFailed);
        CloseAndDelete();
        Volatile.Write(ref isDone, true);
        return new InvalidDataException(reason);
    }

    /// <summary>Abandons the write: closes the temporary file and deletes it (not once the writer thread has it).</summary>
    public void Abort()
    {
        lock (fileLock)
        {
            abandoned = true;
            if (Volatile.Read(ref state) is Queued or Written)
                return;
            CloseAndDelete();
        }
    }

    private void CloseAndDelete()
    {
        try
        {
            stream?.Dispose();
            stream = null;
            if (File.Exists(tempPath))
                File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BundleFileWriter: '{tempPath}' could not be deleted: {e.Message}");
        }
    }

    /// <summary>Starts the writer thread (below normal priority, for the life of the process) unless it runs.</summary>
    public static void StartWriterThread()
    {
        lock (queueLock)
        {
            if (writerThread is not null)
                return;
            writerThread = new Thread(WriterLoop)
            {
                Name = "BundleFileWriter",
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
            };
            writerThread.Start();
        }
    }

    private static void WriterLoop()
    {
        var batch = new List<BundleFileWriter>();
        while (true)
        {
            queued.WaitOne(50);
            lock (queueLock)
            {
                if (jobQueue.Count == 0)
                    continue;
                batch.AddRange(jobQueue);
                jobQueue.Clear();
            }
            foreach (var writer in batch)
                writer.Write();
            batch.Clear();
        }
    }

    private void Write()
    {
        try
        {
            Interlocked.Exchange(ref state, Written);
            Finish();
        }
        catch (Exception e)
        {
            Interlocked.Exchange(ref state, WriteFailed);
            CloseAndDelete();
            Log.Error(e.ToString());
            error = e.ToString();
        }
        Volatile.Write(ref isDone, true);
    }

    /// <summary>Writer thread: size, md5 and content checks, the rename over the final path, then the older versions go.</summary>
    private void Finish()
    {
        string? refused = null;
        if (expectedSize != 0 && written != expectedSize)
            refused = string.Format("WriterError,file size not equal,BundleName={0},fileSize={1},bfSize={2}", bundleName, expectedSize, written);
        else if (expectedMd5 is not null && !string.Equals(bodyMd5, expectedMd5, StringComparison.OrdinalIgnoreCase))
            refused = string.Format("WriterError,file md5 not equal,BundleName={0},md5={1},fileMd5={2}", bundleName, expectedMd5, bodyMd5);
        else if (checkContent?.Invoke(tempPath) is { } unusable)
            refused = string.Format("WriterError,file is not usable,BundleName={0},{1}", bundleName, unusable);
        if (refused is not null)
        {
            CloseAndDelete();
            error = refused;
            return;
        }
        var full = Path.GetFullPath(filePath);
        BundleVersions.Renaming(full);
        File.Move(tempPath, filePath, overwrite: true);
        BundleVersions.SweepOthers(directory, bundleName, full, startedAt);
    }
}
