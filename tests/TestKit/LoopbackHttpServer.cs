/*
 * Serves HTTP on the loopback address through a listener that starts in the constructor. A
 * background loop accepts requests and hands each to its own task, which runs the caller's handler
 * and then closes the response. Stopping the listener on disposal is what ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port for tests. Each request is answered by the handler;
/// it ends with the server's disposal.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT" without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>A local port that nothing listens on (for refused connections).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is stopped before returning so that
        // the caller can bind the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping or closing the listener makes the pending accept fail, which is the
                // normal way out of the loop.
                return;
            }
            // Not awaited, so a slow handler does not hold up the next request and handlers may
            // run at the same time.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context).ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                }
                finally
                {
                    // Closing here completes the reply even when the handler throws or never
                    // closes it; a response that is already gone is ignored.
                    try { context.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Stop must come before the wait, since it releases the pending accept. The wait covers
        // the accept loop only, not handlers still running.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
