using System.Net.Sockets;
using System.Text;

namespace Engine.Platform.Pipes;

/// <summary>
/// Named pipes on Linux: each pipe name stands for a Unix-domain stream socket in
/// <see cref="Folder"/>, whose file name is made from the pipe name (the "\\.\pipe\" prefix
/// dropped, every character outside letters, digits, '.', '-' and '_' replaced by '_'), so a name
/// can never point outside the folder. A pipe server listens on <see cref="SocketPath"/>.
/// </summary>
public sealed class UnixPipeApi : IPipeApi
{
    private const string Prefix = @"\\.\pipe\";

    /// <summary>The pipes of this process (tests may set their own).</summary>
    public static IPipeApi Current { get; set; } = new UnixPipeApi();

    /// <summary>Where the sockets live.</summary>
    public static string Folder { get; set; } = Path.Combine(Path.GetTempPath(), "client-host-pipes");

    /// <summary>The socket file that stands for a pipe name.</summary>
    public static string SocketPath(string pipeName)
    {
        string name = pipeName ?? string.Empty;
        if (name.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
            name = name[Prefix.Length..];
        var file = new StringBuilder(name.Length);
        foreach (char ch in name)
            file.Append(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_' ? ch : '_');
        if (file.Length == 0 || file.ToString() is "." or "..")
            file.Insert(0, "pipe_");
        return Path.Combine(Folder, file.ToString());
    }

    public IPipeHandle? Open(string pipeName, out int error)
    {
        string path = SocketPath(pipeName);
        if (Encoding.UTF8.GetByteCount(path) >= 108)
        {
            error = PipeErrors.BadPathName;
            return null;
        }
        if (!File.Exists(path))
        {
            error = PipeErrors.FileNotFound;
            return null;
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            socket.Dispose();
            error = PipeErrors.FileNotFound;
            return null;
        }
        error = 0;
        return new Handle(socket);
    }

    private sealed class Handle : IPipeHandle
    {
        private readonly Socket socket;
        private CancellationTokenSource cancel = new();
        private bool closed;

        public Handle(Socket socket) => this.socket = socket;

        public bool Peek(out int available, out int error)
        {
            available = 0;
            if (closed)
            {
                error = PipeErrors.InvalidHandle;
                return false;
            }
            try
            {
                available = socket.Available;
                if (available == 0 && socket.Poll(0, SelectMode.SelectRead))
                {
                    // Readable with nothing to read: the far end has closed.
                    error = PipeErrors.PipeNotConnected;
                    return false;
                }
            }
            catch (SocketException)
            {
                error = PipeErrors.PipeNotConnected;
                return false;
            }
            error = 0;
            return true;
        }

        public PipeIo Write(byte[] data, int count)
        {
            if (closed)
                return PipeIo.Failed(PipeErrors.InvalidHandle);
            return PipeIo.From(WriteAll(data, count, cancel.Token));
        }

        public PipeIo Read(byte[] buffer, int count)
        {
            if (closed)
                return PipeIo.Failed(PipeErrors.InvalidHandle);
            return PipeIo.From(ReadAll(buffer, count, cancel.Token));
        }

        private async Task<int> WriteAll(byte[] data, int count, CancellationToken token)
        {
            int sent = 0;
            while (sent < count)
            {
                int n = await socket.SendAsync(data.AsMemory(sent, count - sent), SocketFlags.None, token).ConfigureAwait(false);
                if (n <= 0)
                    break;
                sent += n;
            }
            return sent;
        }

        private async Task<int> ReadAll(byte[] buffer, int count, CancellationToken token)
        {
            int got = 0;
            while (got < count)
            {
                int n = await socket.ReceiveAsync(buffer.AsMemory(got, count - got), SocketFlags.None, token).ConfigureAwait(false);
                if (n <= 0)
                {
                    if (got == 0)
                        throw new IOException("the pipe has been ended");
                    break;
                }
                got += n;
            }
            return got;
        }

        public bool Flush(out int error)
        {
            error = closed ? PipeErrors.InvalidHandle : 0;
            return !closed;
        }

        public void CancelIo()
        {
            var old = cancel;
            cancel = new CancellationTokenSource();
            old.Cancel();
            old.Dispose();
        }

        public void Dispose()
        {
            if (closed)
                return;
            closed = true;
            cancel.Cancel();
            socket.Dispose();
        }
    }
}
