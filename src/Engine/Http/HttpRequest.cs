using System.Net.Http.Headers;

namespace Engine.Http;

/// <summary>
/// One HTTP GET whose body is collected in memory, or streamed to a <see cref="DownloadSink"/>
/// as it arrives. The transfer runs in the background; the main thread polls
/// <see cref="IsDone"/>, the byte counter and the progress once per frame. The counters move
/// while the body streams in and are 64-bit, so bodies of any length end (a body that does not
/// fit in memory fails with an error); whatever goes wrong in the background ends the request.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private static readonly HttpClient SharedClient = CreateClient();

    private readonly CancellationTokenSource _cancel = new();
    private readonly DownloadBuffer _buffer = new();
    private readonly DownloadSink? _sink;
    private volatile bool _sinkError;
    private long _received;
    private long _contentLength = -1;
    private long _responseCode;
    private volatile bool _done;
    private volatile bool _networkError;
    private volatile string? _error;
    private int _started;
    private bool _disposed;

    private HttpRequest(string url, DownloadSink? sink)
    {
        Url = url;
        _sink = sink;
    }

    /// <summary>The address the request was made for.</summary>
    public string Url { get; }

    /// <summary>Whether the transfer has ended, successfully or not.</summary>
    public bool IsDone => _done;

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The body length announced by the server, or -1 when it announced none.</summary>
    public long ContentLength => Interlocked.Read(ref _contentLength);

    /// <summary>
    /// Share of the body received, 0 to 1. Without an announced length it stays 0 until the
    /// transfer ends and then reads 1.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (_done) return 1f;
            long total = ContentLength;
            if (total <= 0) return 0f;
            return Math.Clamp((float)((double)DownloadedBytes / total), 0f, 1f);
        }
    }

    /// <summary>The HTTP status code, 0 while no response (or no response at all) was seen.</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>True when the transfer failed below HTTP: refused, reset, bad address, cancelled.</summary>
    public bool IsNetworkError => _networkError;

    /// <summary>True when a response came with a status of 400 or above.</summary>
    public bool IsHttpError => _done && !_networkError && ResponseCode >= 400;

    /// <summary>True when the download sink refused the body (its message is <see cref="Error"/>).</summary>
    public bool IsSinkError => _sinkError;

    /// <summary>What went wrong, or null: the network failure text, the status line of an HTTP error, or the sink's refusal.</summary>
    public string? Error => _error;

    /// <summary>The received body (the part received so far while the transfer runs); empty when a sink takes the body.</summary>
    public DownloadBuffer DownloadHandler => _buffer;

    /// <summary>Makes a GET request for the address; nothing is sent before <see cref="Send"/>.</summary>
    public static HttpRequest Get(string url) => new(url ?? string.Empty, null);

    /// <summary>
    /// As <see cref="Get(string)"/>, the body of a successful (2xx) response streamed to
    /// <paramref name="sink"/> instead of memory. Other responses' bodies are not read.
    /// </summary>
    public static HttpRequest Get(string url, DownloadSink sink) => new(url ?? string.Empty, sink ?? throw new ArgumentNullException(nameof(sink)));

    /// <summary>Starts the transfer. A second call does nothing.</summary>
    public HttpRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.Exchange(ref _started, 1) != 0) return this;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            FailNetwork($"Malformed URL: '{Url}'", _sink);
            return this;
        }
        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    private async Task RunAsync(Uri uri)
    {
        var token = _cancel.Token;
        var sink = (DownloadSink?)_sink ?? _buffer;
        bool sinkEnded = false;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            Interlocked.Exchange(ref _responseCode, status);
            if (response.Content.Headers.ContentLength is long length)
                Interlocked.Exchange(ref _contentLength, length);
            string? statusError = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd() : null;
            if (_sink != null && (status < 200 || status > 299))
            {
                sinkEnded = true;
                _sink.Failed(statusError ?? $"HTTP/{response.Version} {status} {response.ReasonPhrase} is not a successful response".TrimEnd());
                _error = statusError;
                _done = true;
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
            try
            {
                while (true)
                {
                    int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
                    if (read == 0) break;
                    try
                    {
                        sink.Receive(chunk.AsSpan(0, read));
                    }
                    catch (Exception e)
                    {
                        sinkEnded = true;
                        _cancel.Cancel();
                        sink.Failed(e.Message);
                        _sinkError = true;
                        _error = e.Message;
                        _done = true;
                        return;
                    }
                    Interlocked.Add(ref _received, read);
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
            }
            sinkEnded = true;
            sink.Complete();
            _error = statusError;
            _done = true;
        }
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException or IOException or HttpRequestException)
        {
            FailNetwork("Request aborted", sinkEnded ? null : sink);
        }
        catch (Exception e)
        {
            FailNetwork(DescribeFailure(e), sinkEnded ? null : sink);
        }
    }

    private static string DescribeFailure(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private void FailNetwork(string text, DownloadSink? sink = null)
    {
        if (_done)
            return;
        if (sink != null)
        {
            try
            {
                sink.Failed(text);
            }
            catch (Exception e)
            {
                text += $" (and the download sink failed: {e.Message})";
            }
        }
        _error = text;
        _networkError = true;
        _done = true;
    }

    /// <summary>Cancels a running transfer; the request then ends as a network error.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("EngineHttp", "1.0"));
        return client;
    }
}
