using System.Buffers.Binary;
using System.Text;
using Engine.Core;
using Engine.Platform.Pipes;
using Tavrin;

namespace QQPC;

/// <summary>
/// The client of the game hall's named pipe: length-framed messages whose bodies are enciphered
/// with <see cref="Crypter"/> under the pipe key (a setting). The receive side is polled with
/// <see cref="UpdateMsg"/>; every transport error disconnects the client and raises
/// <see cref="onConnectionBroken"/>; a subscriber's own error is logged and spares the other
/// subscribers and the connection. One thread at a time uses it; the events may be subscribed from any thread.
/// </summary>
public sealed class NamedPipeClient
{
    public const string PipePrefix = @"\\.\PIPE\QQGAME";
    public const int MaxBodyLength = 0x10000;
    private const int HeaderLength = 12;
    private const uint CheckMask = 0x12345678;
    private const int WaitMilliseconds = 5000;
    private static readonly byte[] Greeting = Encoding.ASCII.GetBytes("HELLO QQGAME");

    private static NamedPipeClient? instance;

    private readonly IPipeApi pipes;
    private readonly Func<byte[]?> key;
    private IPipeHandle? m_pipeHandle;
    private string? m_pipeName;
    private bool m_readyForNewMsg;
    private int lastError;

    internal NamedPipeClient(IPipeApi pipes, Func<byte[]?> key)
    {
        this.pipes = pipes;
        this.key = key;
    }

    /// <summary>A received message: (id, payload text for 11, integer for 3, else null).</summary>
    public event Action<int, object?>? onReceiveMsg;

    /// <summary>The connection was closed or failed.</summary>
    public event Action<object>? onConnectionBroken;

    public static NamedPipeClient getInstance() => instance ??= new NamedPipeClient(UnixPipeApi.Current, SettingsKey);

    /// <summary>Whether the pipe is open and no read is under way.</summary>
    public bool IsReady => m_readyForNewMsg;

    public string? PipeName => m_pipeName;

    /// <summary>The Windows error number saved after the last pipe call.</summary>
    public int GetLastError() => lastError;

    /// <summary>Opens the pipe (retrying every 10 ms until the timeout, at least once) and sends the greeting.</summary>
    public bool Connect(string name, uint timeout)
    {
        try
        {
            m_pipeName = PipePrefix + name;
            long start = Environment.TickCount64;
            do
            {
                if (m_pipeHandle is not null)
                    break;
                m_pipeHandle = pipes.Open(m_pipeName, out lastError);
                Thread.Sleep(10);
            }
            while (Environment.TickCount64 - start < timeout);
            if (m_pipeHandle is null)
                throw new IOException("管道连接失败");
            SendData(Greeting);
            m_readyForNewMsg = true;
            Console.WriteLine(m_pipeName + ":管道连接成功");
            return true;
        }
        catch (Exception e)
        {
            OnException(e);
            return false;
        }
    }

    /// <summary>Sends one message; a failure disconnects.</summary>
    public void SendMsg(int cmd, byte[]? payload)
    {
        try
        {
            payload ??= [];
            var body = new byte[(long)payload.Length + 12];
            BinaryPrimitives.WriteInt32LittleEndian(body, cmd);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), payload.Length);
            payload.CopyTo(body, 8);
            SendData(body);
        }
        catch (Exception e)
        {
            OnException(e);
        }
    }

    /// <summary>Enciphers the body and writes one frame; errors go to the caller.</summary>
    public void SendData(byte[] body)
    {
        var handle = m_pipeHandle ?? throw new IOException("管道未连接");
        long cipherLength = (long)body.Length + 10 + 7 & ~7L;
        if (HeaderLength + cipherLength > MaxBodyLength)
            throw new IOException($"发送数据过长: 帧 {HeaderLength + cipherLength} 字节, 上限 {MaxBodyLength}");
        var cipher = Crypter.Encrypt(body, key());
        var frame = new byte[HeaderLength + cipher.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, cipher.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), (uint)cipher.Length ^ CheckMask);
        cipher.CopyTo(frame, HeaderLength);

        using var io = handle.Write(frame, frame.Length);
        int written;
        if (io.CompletedAtOnce)
        {
            written = io.Transferred;
            if (!handle.Flush(out lastError))
                throw new IOException("发送数据失败(FlushFileBuffers), error=" + lastError);
        }
        else
        {
            lastError = io.Error;
            if (lastError != PipeErrors.IoPending)
                throw new IOException("发送数据失败(WriteFile), error=" + lastError);
            int rt = io.Wait(WaitMilliseconds);
            if (rt != PipeErrors.WaitObject0)
            {
                handle.CancelIo();
                throw new IOException("发送数据超时(WaitForSingleObject), rt=" + rt);
            }
            if (!io.GetResult(out written, out lastError))
                throw new IOException("发送数据失败(GetOverlappedResult), error=" + lastError);
        }
        if (written != frame.Length)
            throw new IOException("发送数据长度有误");
    }

    /// <summary>Polls for one received frame and hands its message to <see cref="onReceiveMsg"/>.</summary>
    public void UpdateMsg()
    {
        if (!m_readyForNewMsg || m_pipeHandle is not { } handle)
            return;
        try
        {
            if (!handle.Peek(out int available, out lastError))
                throw new IOException(lastError == PipeErrors.PipeNotConnected ? "管道由大厅侧断开" : "PeekNamedPipe failed, error=" + lastError);
            if (available == 0)
                return;
            m_readyForNewMsg = false;
            var header = ReadExactly(handle, HeaderLength);
            int length = BinaryPrimitives.ReadInt32LittleEndian(header);
            uint check = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4));
            if (!HeaderAccepted(length, check))
                throw new IOException("接收到的加密数据错误！");
            var body = ReadExactly(handle, length);
            HandleBody(body);
            m_readyForNewMsg = true;
        }
        catch (Exception e)
        {
            OnException(e);
        }
    }

    /// <summary>Whether a frame header's length and check word are acceptable.</summary>
    public static bool HeaderAccepted(int length, uint check) =>
        length >= 16 && length <= MaxBodyLength && (check == 0 || check == ((uint)length ^ CheckMask));

    public void Disconnect()
    {
        Console.WriteLine("Disconnect");
        if (m_pipeHandle is null)
            return;
        m_readyForNewMsg = false;
        Close();
        Console.WriteLine(m_pipeName + ":管道由游戏侧主动断开");
        RaiseBroken();
    }

    private byte[] ReadExactly(IPipeHandle handle, int count)
    {
        var buffer = new byte[count];
        using var io = handle.Read(buffer, count);
        int read;
        if (io.CompletedAtOnce)
            read = io.Transferred;
        else
        {
            lastError = io.Error;
            if (lastError == PipeErrors.MoreData)
                read = count;
            else if (lastError == PipeErrors.IoPending)
            {
                int rt = io.Wait(WaitMilliseconds);
                if (rt != PipeErrors.WaitObject0)
                {
                    handle.CancelIo();
                    throw new IOException("接收数据超时(WaitForSingleObject), rt=" + rt);
                }
                if (!io.GetResult(out read, out lastError))
                    throw new IOException("接收数据失败(GetOverlappedResult), error=" + lastError);
            }
            else
                throw new IOException("接收数据失败(ReadFile), error=" + lastError);
        }
        if (read != count)
            throw new IOException("接收数据长度有误");
        return buffer;
    }

    private void HandleBody(byte[] body)
    {
        var plain = Crypter.Decrypt(body, key());
        if (plain.Length < 8)
            throw new IOException("解密后的数据格式错误！");
        int id = BinaryPrimitives.ReadInt32LittleEndian(plain);
        int n = BinaryPrimitives.ReadInt32LittleEndian(plain.AsSpan(4));
        if (n < 0 || plain.Length < (long)n + 8)
            throw new IOException("解密后的数据格式错误！");
        var payload = plain.AsSpan(8, n).ToArray();
        object? data = (QQMsgType)id switch
        {
            QQMsgType.SC_RESPONSE_NEWCONN => MsgTool.getInstance().ReadStr(payload),
            QQMsgType.SC_BOSSKEY => MsgTool.getInstance().ReadInt(payload),
            _ => null,
        };
        RaiseReceived(id, data);
    }

    /// <summary>
    /// Hands a message to each subscriber in turn. A subscriber's own error is logged and the
    /// next one still gets the message: it is no transport error, so the connection stays.
    /// </summary>
    private void RaiseReceived(int id, object? data)
    {
        if (onReceiveMsg is not { } handlers)
            return;
        foreach (Action<int, object?> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(id, data);
            }
            catch (Exception e)
            {
                Log.Error("NamedPipeClient: a message listener failed on message " + id + ": " + e);
            }
        }
    }

    /// <summary>Tells each subscriber that the connection broke; a subscriber's error is logged and the others are still told.</summary>
    private void RaiseBroken()
    {
        if (onConnectionBroken is not { } handlers)
            return;
        foreach (Action<object> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Log.Error("NamedPipeClient: a connection-broken listener failed: " + e);
            }
        }
    }

    private void OnException(Exception e)
    {
        m_readyForNewMsg = false;
        Console.WriteLine(m_pipeName + ":" + e.Message);
        if (m_pipeHandle is null)
            return;
        Close();
        RaiseBroken();
    }

    private void Close()
    {
        m_pipeHandle?.Dispose();
        m_pipeHandle = null;
    }

    /// <summary>The pipe key setting's bytes, or null when it is not set.</summary>
    private static byte[]? SettingsKey()
    {
        string text = PlatformSettings.Current.pipeKey;
        return string.IsNullOrEmpty(text) ? null : Encoding.ASCII.GetBytes(text);
    }
}
