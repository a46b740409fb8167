using System.Collections.Concurrent;
using System.Net;

namespace TestKit;

/// <summary>
/// The update server on loopback: serves the files of a download folder as "{base}/{name}?v=..."
/// and records every request. Faults are scripted per file name: a status code, a short body
/// (a complete response of fewer bytes), a replaced body, a connection cut half-way, a slow body.
/// a redirect, a body that streams on past any listed size, and other bytes for one version of a
/// name. While <see cref="Hold"/> is set, requests wait before answering (only those that
/// <see cref="HoldOnly"/> picks, when it is set).
/// </summary>
public sealed class BundleUpdateServer : IDisposable
{
    private readonly string _folder;
    private readonly LoopbackHttpServer _server;
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> _versions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> _held = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim _release = new(true);
    private readonly CancellationTokenSource _stop = new();
    private int _waiting;

    public BundleUpdateServer(string downloadFolder)
    {
        _folder = downloadFolder;
        _server = new LoopbackHttpServer(Serve);
    }

    /// <summary>"http://127.0.0.1:PORT" without a trailing slash.</summary>
    public string BaseUrl => _server.BaseUrl;

    /// <summary>Every request's path and query, in arrival order.</summary>
    public string[] Requests => _requests.ToArray();

    /// <summary>Requests held by <see cref="Hold"/> right now.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>While true, requests wait before they are answered.</summary>
    public bool Hold
    {
        get => !_release.IsSet;
        set
        {
            if (value) _release.Reset();
            else _release.Set();
        }
    }

    /// <summary>
    /// When true, each file is read from the folder once and its bytes served from memory after
    /// that (for benchmarks, so the server's own reads do not weigh on the clients measured).
    /// </summary>
    public bool ServeFromMemory { get; set; }

    public void Status(string name, int code) => _faults[name] = new Fault { Status = code };

    /// <summary>When set while <see cref="Hold"/> is on, only requests whose path and query it picks wait.</summary>
    public Func<string, bool>? HoldOnly { get; set; }

    /// <summary>Answers 302 to <paramref name="location"/> (a path on this server, such as a page).</summary>
    public void Redirect(string name, string location) => _faults[name] = new Fault { Location = location };

    /// <summary>Streams zeros without a length until the client goes (at most <paramref name="limit"/> bytes).</summary>
    public void Endless(string name, long limit = 4L << 30) => _faults[name] = new Fault { Endless = limit };

    /// <summary>Serves <paramref name="body"/> for "{name}?v={version}" (other versions come from the folder).</summary>
    public void Version(string name, string version, byte[] body) => _versions[name + "?v=" + version] = body;

    /// <summary>Bytes the server sent for <see cref="Endless"/> bodies.</summary>
    public long EndlessSent => Interlocked.Read(ref _endlessSent);

    private long _endlessSent;

    /// <summary>Answers with only the first <paramref name="bytes"/> bytes, as a complete response.</summary>
    public void ShortBody(string name, int bytes) => _faults[name] = new Fault { ShortBody = bytes };

    /// <summary>Answers with other bytes than the file's.</summary>
    public void Body(string name, byte[] body) => _faults[name] = new Fault { Body = body };

    /// <summary>Announces the whole length, sends half the body and cuts the connection.</summary>
    public void CutHalfway(string name) => _faults[name] = new Fault { Cut = true };

    /// <summary>Sends the body in small pieces with a pause after each.</summary>
    public void Slow(string name, int chunk, int pauseMs) => _faults[name] = new Fault { SlowChunk = chunk, SlowPauseMs = pauseMs };

    /// <summary>Sends the headers and nothing more until the server is disposed.</summary>
    public void Stall(string name) => _faults[name] = new Fault { Stall = true };

    public void Clear(string name) => _faults.TryRemove(name, out _);

    private async Task Serve(HttpListenerContext context)
    {
        var url = context.Request.Url!;
        _requests.Enqueue(url.PathAndQuery);
        Interlocked.Increment(ref _waiting);
        try
        {
            if (HoldOnly is not { } only || only(url.PathAndQuery))
                await Task.Run(() => _release.Wait(_stop.Token)).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
        var name = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        _faults.TryGetValue(name, out var fault);
        var response = context.Response;
        if (fault?.Status is int status)
        {
            response.StatusCode = status;
            return;
        }
        if (fault?.Location is { } location)
        {
            response.StatusCode = 302;
            response.RedirectLocation = _server.BaseUrl + location;
            return;
        }
        if (fault?.Endless is long limit)
        {
            response.StatusCode = 200;
            response.SendChunked = true;
            var block = new byte[65536];
            for (long sent = 0; sent < limit && !_stop.IsCancellationRequested; sent += block.Length)
            {
                await response.OutputStream.WriteAsync(block).ConfigureAwait(false);
                Interlocked.Add(ref _endlessSent, block.Length);
            }
            return;
        }
        var version = context.Request.QueryString["v"];
        if (version is not null && _versions.TryGetValue(name + "?v=" + version, out var versionBody))
        {
            response.StatusCode = 200;
            response.ContentLength64 = versionBody.Length;
            await response.OutputStream.WriteAsync(versionBody).ConfigureAwait(false);
            return;
        }
        var file = Path.GetFullPath(Path.Combine(_folder, name));
        if (!file.StartsWith(Path.GetFullPath(_folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
        {
            response.StatusCode = 404;
            return;
        }
        var body = fault?.Body ?? await ReadBody(file).ConfigureAwait(false);
        if (fault?.ShortBody is int shortLength)
            body = body[..Math.Min(shortLength, body.Length)];
        response.StatusCode = 200;
        response.ContentLength64 = body.Length;
        var output = response.OutputStream;
        if (fault is { Cut: true })
        {
            await output.WriteAsync(body.AsMemory(0, body.Length / 2)).ConfigureAwait(false);
            await output.FlushAsync().ConfigureAwait(false);
            await Task.Delay(50).ConfigureAwait(false);
            response.Abort();
            return;
        }
        if (fault is { Stall: true })
        {
            await output.FlushAsync().ConfigureAwait(false);
            try { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            response.Abort();
            return;
        }
        if (fault is { SlowChunk: > 0 })
        {
            for (int offset = 0; offset < body.Length; offset += fault.SlowChunk)
            {
                await output.WriteAsync(body.AsMemory(offset, Math.Min(fault.SlowChunk, body.Length - offset))).ConfigureAwait(false);
                await output.FlushAsync().ConfigureAwait(false);
                await Task.Delay(fault.SlowPauseMs).ConfigureAwait(false);
            }
            return;
        }
        // The listener copies its first write behind the headers, so that one is kept small.
        int head = Math.Min(body.Length, 4096);
        await output.WriteAsync(body.AsMemory(0, head)).ConfigureAwait(false);
        if (head < body.Length)
            await output.WriteAsync(body.AsMemory(head)).ConfigureAwait(false);
    }

    private async Task<byte[]> ReadBody(string file)
    {
        if (!ServeFromMemory)
            return await File.ReadAllBytesAsync(file).ConfigureAwait(false);
        if (_held.TryGetValue(file, out var held))
            return held;
        return _held.GetOrAdd(file, await File.ReadAllBytesAsync(file).ConfigureAwait(false));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _release.Set();
        _server.Dispose();
    }

    private sealed class Fault
    {
        public int? Status;
        public int? ShortBody;
        public byte[]? Body;
        public bool Cut;
        public bool Stall;
        public int SlowChunk;
        public int SlowPauseMs;
        public string? Location;
        public long? Endless;
    }
}
