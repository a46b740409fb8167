using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Scripting;
using Game;

namespace Client.Tests.Host.Net;

/// <summary>
/// A world with a network manager, a Lua state whose handlers record what they get in the Lua
/// table "seen", and a loopback listener playing the server.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    public readonly EngineWorld World = new(startScheduler: false);
    public readonly LuaState Lua;
    private readonly LuaFileSource oldSource = LuaFileSource.Current;
    public readonly TcpListener Listener = new(IPAddress.Loopback, 0);
    public readonly NetworkManager Manager;

    public NetHarness(Dictionary<int, int>? budget = null)
    {
        Listener.Start();
        var go = new GameObject("Network");
        go.SetActive(false);
        Manager = go.AddComponent<NetworkManager>();
        foreach (var (k, v) in budget ?? new()) Manager.m_recvCfgList.Add(k, v);
        go.SetActive(true);

        // The handlers are called through the Lua manager's guarded calls, so the state is the manager's.
        Lua = new GameObject("Lua").AddComponent<LuaManager>().LuaState!;
        Lua.DoString("""
            seen = {}
            local function note(s) seen[#seen + 1] = s end
            local nm = NetworkManager.Singleton()
            nm:setConnectHandler(function(suc, handle, id) note(string.format('connect %s %d %d', tostring(suc), handle, id)) end)
            nm:setDisconnectHandler(function(id) note('disconnect ' .. id) end)
            nm:setRecvHandler(function(cmd, id)
                local mh = MsgHandler.getInstance()
                if onRecv then onRecv(mh, cmd, id) else note('recv ' .. cmd .. ' ' .. id) end
            end)
            """);
    }

    public int Port => ((IPEndPoint)Listener.LocalEndpoint).Port;

    public string[] Seen()
    {
        var n = Convert.ToInt32(Lua.DoString("return #seen")[0]);
        return Enumerable.Range(1, n).Select(i => (string)Lua.DoString($"return seen[{i}]")[0]!).ToArray();
    }

    public void ClearSeen() => Lua.DoString("seen = {}");

    /// <summary>Opens a connection from Lua, accepts it and steps until the connect handler ran.</summary>
    public (uint Id, Socket Peer) Connect()
    {
        uint id = Manager.connectAsyn("127.0.0.1", Port, 3000);
        var peer = Listener.AcceptSocket();
        World.Driver.StepUntilReal(() => Seen().Any(s => s.StartsWith("connect")));
        return (id, peer);
    }

    public void StepUntil(Func<bool> condition) => World.Driver.StepUntilReal(condition);

    /// <summary>A server-to-client frame: int32 length, uint16 command, uint16 ignored (non-zero here, to show it is ignored), body.</summary>
    public static byte[] Frame(ushort command, params byte[] body)
    {
        var f = new byte[8 + body.Length];
        BitConverter.TryWriteBytes(f.AsSpan(0), 4 + body.Length);
        BitConverter.TryWriteBytes(f.AsSpan(4), command);
        BitConverter.TryWriteBytes(f.AsSpan(6), (ushort)0xBEEF);
        body.CopyTo(f, 8);
        return f;
    }

    public void Dispose()
    {
        Listener.Stop();
        if (EngineObject.IsAlive(Manager)) EngineObject.DestroyImmediate(Manager.GameObject);
        World.Dispose();
        LuaFileSource.Current = oldSource;
    }
}
