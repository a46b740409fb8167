using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Engine.Core;

namespace Engine.Platform.WebSockets;

/// <summary>
/// A websocket client on .NET's ClientWebSocket whose events (open, text message, error, close)
/// are delivered on the main thread, at the input stage of the frame after they happened. The
/// ready state follows the browser numbering: 0 connecting, 1 open, 2 closing, 3 closed. A text
/// message is limited to <see cref="MaxMessageBytes"/>; a longer one closes the connection, and so
/// do messages waiting past <see cref="MaxQueuedMessageBytes"/>.
/// Each subscriber of an event is called on its own, so one that throws (logged) spares the others.
/// </summary>
public sealed class WebSocketClient
{
    public const int MaxMessageBytes = 1 << 20;

    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<Action> events = new();
    private readonly Lock sendGate = new();
    private Task sending = Task.CompletedTask;
    private volatile int readyState;
    private long queuedBytes;
    private bool closeRaised;

    public WebSocketClient(string url)
    {
        Url = new Uri(url ?? throw new ArgumentNullException(nameof(url)));
        if (Url.Scheme is not ("ws" or "wss"))
            throw new ArgumentException("a websocket URL starts with ws:// or wss://", nameof(url));
    }

    public Uri Url { get; }

    /// <summary>
    /// Most bytes of received text messages waiting for the main thread; a peer that sends faster
    /// than the game takes them for longer than that closes the connection instead of growing memory.
    /// Set before connecting.
    /// </summary>
    public long MaxQueuedMessageBytes { get; set; } = DefaultMaxQueuedMessageBytes;

    public const long DefaultMaxQueuedMessageBytes = 64L << 20;

    /// <summary>0 connecting, 1 open, 2 closing, 3 closed.</summary>
    public int ReadyState => readyState;

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<string>? OnClose;

    /// <summary>Starts connecting in the background; the outcome arrives as an open or an error and a close.</summary>
    public void ConnectAsync()
    {
        var pump = Pump.Current;
        pump.Add(this);
        _ = Task.Run(Run);
    }

    /// <summary>Sends one text frame, after those sent before; an error when the connection is not open.</summary>
    public void Send(string text)
    {
        if (readyState != 1)
            throw new InvalidOperationException("the websocket is not open (state " + readyState + ")");
        var bytes = Encoding.UTF8.GetBytes(text ?? string.Empty);
        Then(async () =>
        {
            try
            {
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                events.Enqueue(() => Raise(OnError, e.Message));
            }
        });
    }

    /// <summary>Starts closing after what was sent before; the close event follows.</summary>
    public void CloseAsync()
    {
        if (readyState >= 2)
            return;
        if (readyState == 0)
        {
            readyState = 2;
            stop.Cancel();
            return;
        }
        readyState = 2;
        Then(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by the game", timeout.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                stop.Cancel();
            }
        });
    }

    /// <summary>Runs the step after every step queued before it, in the background.</summary>
    private void Then(Func<Task> step)
    {
        lock (sendGate)
            sending = sending.ContinueWith(_ => step(), TaskScheduler.Default).Unwrap();
    }

    private async Task Run()
    {
        string reason = string.Empty;
        try
        {
            await socket.ConnectAsync(Url, stop.Token).ConfigureAwait(false);
            readyState = readyState == 0 ? 1 : readyState;
            events.Enqueue(() => Raise(OnOpen));
            var buffer = new byte[8192];
            var message = new MemoryStream();
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    reason = socket.CloseStatusDescription ?? string.Empty;
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None).ConfigureAwait(false);
                    break;
                }
                message.Write(buffer, 0, result.Count);
                if (message.Length > MaxMessageBytes)
                {
                    reason = "message too big";
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, reason, CancellationToken.None).ConfigureAwait(false);
                    break;
                }
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    long size = message.Length;
                    if (Interlocked.Add(ref queuedBytes, size) > MaxQueuedMessageBytes)
                    {
                        reason = "too many messages waiting";
                        long limit = MaxQueuedMessageBytes;
                        events.Enqueue(() => Log.Error($"WebSocketClient {Url}: received messages waiting for the game passed their bound of {limit} bytes; closing the connection"));
                        await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, reason, CancellationToken.None).ConfigureAwait(false);
                        break;
                    }
                    string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                    events.Enqueue(() =>
                    {
                        Interlocked.Add(ref queuedBytes, -size);
                        Raise(OnMessage, text);
                    });
                }
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            if (e is not OperationCanceledException)
                events.Enqueue(() => Raise(OnError, e.Message));
            reason = e is OperationCanceledException ? "closed by the game" : e.Message;
        }
        readyState = 3;
        socket.Dispose();
        events.Enqueue(() =>
        {
            if (closeRaised)
                return;
            closeRaised = true;
            Raise(OnClose, reason);
        });
    }

    /// <summary>Calls each subscriber on its own: one that throws is logged and the others still hear the event.</summary>
    private static void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static void Raise(Action<string>? handlers, string text)
    {
        if (handlers is null)
            return;
        foreach (Action<string> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(text);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Runs the queued events on the main thread; false once the client is closed and drained.</summary>
    private bool Deliver()
    {
        while (events.TryDequeue(out var e))
        {
            try
            {
                e();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        return !closeRaised;
    }

    /// <summary>The world's delivery of websocket events, at the input stage.</summary>
    private sealed class Pump
    {
        private readonly List<WebSocketClient> clients = new();

        private Pump(World world) => world.InputStage += Run;

        public static Pump Current => World.Current.GetService(() => new Pump(World.Current));

        public void Add(WebSocketClient client)
        {
            if (!clients.Contains(client))
                clients.Add(client);
        }

        private void Run()
        {
            for (int i = 0; i < clients.Count; i++)
            {
                if (!clients[i].Deliver())
                    clients.RemoveAt(i--);
            }
        }
    }
}
