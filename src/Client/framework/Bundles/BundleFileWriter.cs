using System.Security.Cryptography;
using Engine.Core;
using Engine.Http;

namespace Tavrin;

/// <summary>
/// One cache write of a downloaded bundle. The main thread hands the finished body to the one
/// writer thread of the process, which writes it to the final path followed by ".temp", checks
/// its size (and its md5 when one is expected), renames it over the final path in one step and
/// deletes the older versions of the bundle. The thread looks at its queue every 50 ms, and at
/// once when a writer is queued, so a finished download does not hold its worker slot for the
/// rest of a sleep. <see cref="IsDone"/> is published after
/// <see cref="Error"/>, so whoever sees it done also sees the final error.
/// </summary>
public sealed class BundleFileWriter
{
    /// <summary>Suffix of the file being written.</summary>
    public const string TempSuffix = ".temp";

    private const int Idle = 0, Queued = 1, Written = 2, Failed = 3;

    private static readonly Queue<BundleFileWriter> jobQueue = new();
    private static readonly object queueLock = new();
    private static readonly AutoResetEvent queued = new(false);
    private static Thread? writerThread;

    private readonly string bundleName;
    private readonly string filePath;
    private readonly string tempPath;
    private readonly int expectedSize;
    private readonly string? expectedMd5;
    private HttpRequest? request;
    private DownloadBuffer? downloadHandler;
    private byte[]? data;
    private FileStream? stream;
    private string directory = string.Empty;
    private int state;
    private volatile string? error;
    private bool isDone;

    /// <summary>A writer of <paramref name="filePath"/>; <paramref name="expectedSize"/> 0 means no size check, a null md5 no md5 check.</summary>
    public BundleFileWriter(string bundleName, int expectedSize, string filePath, string? expectedMd5 = null)
    {
        this.bundleName = bundleName;
        this.expectedSize = expectedSize;
        this.filePath = filePath;
        this.expectedMd5 = expectedMd5;
        tempPath = filePath + TempSuffix;
    }

    /// <summary>The final path in the cache.</summary>
    public string FilePath => filePath;

    /// <summary>Why the write failed, or null.</summary>
    public string? Error => error;

    /// <summary>Whether the write has ended, either way (read with acquire ordering).</summary>
    public bool IsDone => Volatile.Read(ref isDone);

    /// <summary>The download whose body is written.</summary>
    public void SetRequest(HttpRequest httpRequest)
    {
        request = httpRequest;
        downloadHandler = httpRequest.DownloadHandler;
    }

    /// <summary>Main thread, at the start of each step of the task: queues the body once the request has finished well.</summary>
    public void Poll()
    {
        if (IsDone || !string.IsNullOrEmpty(error) || Volatile.Read(ref state) != Idle || request is null || !request.IsDone || downloadHandler is null)
            return;
        if (request.IsNetworkError || request.ResponseCode < 1 || request.ResponseCode > 399)
        {
            Abort();
            Volatile.Write(ref isDone, true);
            return;
        }
        data = downloadHandler.Data;
        Interlocked.Exchange(ref state, Queued);
        lock (queueLock)
            jobQueue.Enqueue(this);
        queued.Set();
    }

    /// <summary>Closes the temporary file and deletes it.</summary>
    public void Abort()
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
            directory = Path.GetDirectoryName(tempPath)!;
            Directory.CreateDirectory(directory);
            stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(data!);
            Interlocked.Exchange(ref state, Written);
            Finish();
        }
        catch (Exception e)
        {
            Interlocked.Exchange(ref state, Failed);
            Abort();
            Log.Error(e.ToString());
            error = e.ToString();
        }
        data = null;
        Volatile.Write(ref isDone, true);
    }

    /// <summary>Writer thread: size and md5 checks, the rename over the final path and the deletion of older versions.</summary>
    private void Finish()
    {
        stream!.Flush();
        stream.Dispose();
        stream = null;
        long length = new FileInfo(tempPath).Length;
        if (expectedSize != 0 && length != expectedSize)
        {
            Abort();
            error = string.Format("WriterError,file size not equal,BundleName={0},fileSize={1},bfSize={2}", bundleName, expectedSize, length);
            return;
        }
        if (expectedMd5 is not null)
        {
            string actual = Convert.ToHexStringLower(MD5.HashData(data!));
            if (!string.Equals(actual, expectedMd5, StringComparison.OrdinalIgnoreCase))
            {
                Abort();
                error = string.Format("WriterError,file md5 not equal,BundleName={0},md5={1},fileMd5={2}", bundleName, expectedMd5, actual);
                return;
            }
        }
        File.Move(tempPath, filePath, overwrite: true);
        var full = Path.GetFullPath(filePath);
        var prefix = Path.GetFileName(bundleName) + "-";
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            var fileName = Path.GetFileName(file);
            if (fileName.StartsWith(prefix, StringComparison.Ordinal) && !string.Equals(Path.GetFullPath(file), full, StringComparison.Ordinal))
                File.Delete(file);
        }
    }
}
