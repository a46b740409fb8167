using System.Net;
using SampleServer;

var address = IPAddress.Loopback;
int port = 7777;
int tickMs = 1000;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
            port = p; i++; break;
        case "--bind" when i + 1 < args.Length && IPAddress.TryParse(args[i + 1], out var a):
            address = a; i++; break;
        case "--tick-ms" when i + 1 < args.Length && int.TryParse(args[i + 1], out var t) && t > 0:
            tickMs = t; i++; break;
        default:
            Console.Error.WriteLine("usage: SampleServer [--port N] [--bind ADDRESS] [--tick-ms N]");
            return 64;
    }
}

await using var server = new GameServer(TimeSpan.FromMilliseconds(tickMs));
server.Logged += line => Console.WriteLine("sample server: " + line);
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
try
{
    server.Start(address, port);
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"sample server: cannot listen on {address}:{port}: {e.Message}");
    return 1;
}
Console.WriteLine($"sample server: listening on {address}:{server.Port}");
await done.Task;
return 0;
