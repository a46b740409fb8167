/*
 * Runs a small websocket server that stands in for the hall. The constructor starts the listener
 * and a background Accept task, which takes one client, queues the text it receives and reports
 * the close through Closed. Test threads reach the connection through Socket, which blocks until
 * Accept has published it, and then use Send or CloseFromHall.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>The game hall's websocket for tests: one client at "/websocket/{id}" on localhost; records what it receives.</summary>
internal sealed class HallWebSocketPeer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Continuations run asynchronously so that a waiting test cannot run inline on the accept task
    /// and hold up receiving.
    /// </summary>
    private readonly TaskCompletionSource<WebSocket> accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HallWebSocketPeer()
    {
        Port = LoopbackHttpServer.FreePort();
        listener.Prefixes.Add($"http://localhost:{Port}/");
        // Listening starts before the constructor returns, so a client may connect to Port at
        // once.
        listener.Start();
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    /// <summary>When set, the hall never answers the game's close.</summary>
    public bool Silent { get; set; }

    public string? Path { get; private set; }

    public ConcurrentQueue<string> Received { get; } = new();

    public TaskCompletionSource<string> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task Accept()
    {
        try
        {
            var context = await listener.GetContextAsync();
            // Set before accepted completes, so Path is filled once Socket has returned.
            Path = context.Request.RawUrl;
            var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;
            accepted.SetResult(ws);
            var buffer = new byte[65536];
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    Closed.TrySetResult(ws.CloseStatusDescription ?? "");
                    if (Silent)
                    {
                        // Keeps the connection open without an answer until Dispose cancels the
                        // token. The cancellation lands in the catch below, where both results are
                        // already set and the Try calls change nothing.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
                    return;
                }
                Received.Enqueue(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
        }
        catch (Exception e)
        {
            // If the listener stops before a client came, this releases waiters on Socket with the
            // error instead of leaving them to time out.
            accepted.TrySetException(e);
            Closed.TrySetResult("error: " + e.Message);
        }
    }

    public WebSocket Socket
    {
        get
        {
            Assert.True(accepted.Task.Wait(5000), "the game did not connect");
            return accepted.Task.Result;
        }
    }

    public void Send(string text) => Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).Wait(5000);

    /// <summary>
    /// Sends only the close frame. The client's answer is read by the loop in Accept, which then
    /// completes Closed.
    /// </summary>
    public void CloseFromHall() => Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "hall closed", CancellationToken.None).Wait(5000);

    public void Dispose()
    {
        // Cancelled first to release an Accept task that is waiting in silent mode.
        stop.Cancel();
        listener.Stop();
        listener.Close();
    }
}
