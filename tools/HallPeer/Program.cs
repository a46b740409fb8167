using System.Net;
using System.Net.WebSockets;
using System.Text;

// A small local game hall for trying the PC hall platform by hand: it answers the game's
// websocket at ws://localhost:PORT/websocket/{id}, prints what the game sends (pay, game_exit),
// and after the game connects sends "boss_key" (hide, then restore) and "bring_to_top".
// Usage: HallPeer [--port N]   (default 8765)
int port = 8765;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--port" && (!int.TryParse(args[i + 1], out port) || port is < 1 or > 65535))
    {
        Console.Error.WriteLine("hall: --port needs a number 1-65535");
        return 64;
    }

using var listener = new HttpListener();
listener.Prefixes.Add($"http://localhost:{port}/");
listener.Start();
Console.WriteLine($"hall: listening on ws://localhost:{port}/websocket/{{id}}");
using var quit = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Cancel(); };

while (!quit.IsCancellationRequested)
{
    HttpListenerContext context;
    try { context = await listener.GetContextAsync().WaitAsync(quit.Token); }
    catch (OperationCanceledException) { break; }
    if (!context.Request.IsWebSocketRequest || context.Request.Url?.AbsolutePath.StartsWith("/websocket/") != true)
    {
        context.Response.StatusCode = 404;
        context.Response.Close();
        continue;
    }
    _ = Task.Run(() => Serve(context, quit.Token));
}
return 0;

static async Task Serve(HttpListenerContext context, CancellationToken quit)
{
    string id = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath["/websocket/".Length..]);
    using var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;
    Console.WriteLine($"hall: game connected, open id \"{id}\"");
    var commands = Task.Run(async () =>
    {
        foreach (var (delay, text) in new[] { (3000, """{"cmd":"boss_key","show":0}"""), (2000, """{"cmd":"boss_key","show":1}"""), (2000, """{"cmd":"bring_to_top"}""") })
        {
            await Task.Delay(delay, quit);
            if (ws.State != WebSocketState.Open) return;
            await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, quit);
            Console.WriteLine("hall: sent " + text);
        }
    }, quit);
    var buffer = new byte[65536];
    try
    {
        while (ws.State == WebSocketState.Open)
        {
            var r = await ws.ReceiveAsync(buffer, quit);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
                break;
            }
            string text = Encoding.UTF8.GetString(buffer, 0, r.Count);
            Console.WriteLine("hall: received " + text);
        }
    }
    catch (Exception e) when (e is WebSocketException or OperationCanceledException)
    {
    }
    Console.WriteLine("hall: game disconnected");
}
