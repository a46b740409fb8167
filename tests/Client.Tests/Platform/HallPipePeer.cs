/*
 * Plays the hall end of the pipe over a Unix domain socket, so a real NamedPipeClient can connect
 * within the test process. The constructor redirects the static UnixPipeApi.Folder and starts
 * listening; the first use of Peer accepts the client. Message builds a plain body, Frame
 * enciphers it and adds a header, and SendRaw writes the bytes, while ReadBody undoes this for the
 * client's frames. Dispose must run to restore the shared folder.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Engine.Platform.Pipes;
using QQPC;

namespace Client.Tests.Platform;

/// <summary>The game hall's side of the pipe for tests: listens where the pipe name points, reads and writes frames.</summary>
internal sealed class HallPipePeer : IDisposable
{
    public static readonly byte[] Key = "ZKVRUTBHOLWDFYJSXAUB"u8.ToArray();

    private readonly Socket listener;
    /// <summary>
    /// Captured by the initialiser, before the constructor body replaces the folder.
    /// </summary>
    private readonly string oldFolder = UnixPipeApi.Folder;
    private Socket? peer;

    public HallPipePeer(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        // Must precede SocketPath, which builds its result under this folder.
        UnixPipeApi.Folder = folder;
        Path_ = UnixPipeApi.SocketPath(NamedPipeClient.PipePrefix + name);
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(Path_));
        listener.Listen(1);
    }

    public string Path_ { get; }

    /// <summary>
    /// Accepts on first use. The listen backlog lets a client finish connecting before this runs,
    /// so one thread can drive both ends.
    /// </summary>
    public Socket Peer => peer ??= Accept();

    private Socket Accept()
    {
        var accepted = listener.AcceptAsync();
        Assert.True(accepted.Wait(5000), "no client came");
        var s = accepted.Result;
        s.ReceiveTimeout = 5000;
        return s;
    }

    /// <summary>Reads one frame and returns its deciphered body.</summary>
    public byte[] ReadBody()
    {
        var header = ReadExactly(12);
        int length = BinaryPrimitives.ReadInt32LittleEndian(header);
        // The check word is the length XOR 0x12345678; a length of 16 gives 0x12345668.
        Assert.Equal((uint)length ^ 0x12345678u, BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4)));
        return Crypter.Decrypt(ReadExactly(length), Key);
    }

    public void SendRaw(byte[] bytes) => Peer.Send(bytes);

    public static byte[] Frame(byte[] plainBody, uint? check = null)
    {
        var cipher = Crypter.Encrypt(plainBody, Key);
        return FrameOf(cipher, cipher.Length, check ?? ((uint)cipher.Length ^ 0x12345678u));
    }

    /// <summary>
    /// Takes length and check separately from the cipher so that a test can send a header that
    /// contradicts its body. Header bytes 8 to 11 stay zero.
    /// </summary>
    public static byte[] FrameOf(byte[] cipher, int length, uint check)
    {
        var frame = new byte[12 + cipher.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), check);
        cipher.CopyTo(frame, 12);
        return frame;
    }

    /// <summary>
    /// Lays out id, payload length and payload, then four zero bytes; an empty payload therefore
    /// gives a 12-byte body.
    /// </summary>
    public static byte[] Message(int id, byte[] payload)
    {
        var body = new byte[12 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(body, id);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), payload.Length);
        payload.CopyTo(body, 8);
        return body;
    }

    /// <summary>
    /// A stream socket may return fewer bytes than asked, so this loops until n have arrived. Zero
    /// bytes means the client closed.
    /// </summary>
    private byte[] ReadExactly(int n)
    {
        var buffer = new byte[n];
        int got = 0;
        while (got < n)
        {
            int r = Peer.Receive(buffer, got, n - got, SocketFlags.None);
            if (r <= 0) throw new IOException("client closed");
            got += r;
        }
        return buffer;
    }

    public void ClosePeer() => peer?.Dispose();

    public void Dispose()
    {
        peer?.Dispose();
        listener.Dispose();
        File.Delete(Path_);
        UnixPipeApi.Folder = oldFolder;
    }
}
