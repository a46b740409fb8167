namespace Tavrin;

/// <summary>Receive storage of <see cref="NetClient"/>: the unread bytes are [ReadPosition, WritePosition).</summary>
public sealed class NetReceiveBuffer
{
    public NetReceiveBuffer(int capacity) => Bytes = new byte[capacity];

    public byte[] Bytes { get; private set; }
    public int ReadPosition { get; set; }
    public int WritePosition { get; set; }
    public int UnreadCount => WritePosition - ReadPosition;

    /// <summary>
    /// Makes room for <paramref name="n"/> bytes after the write position and returns that position.
    /// When the room is short, the unread bytes move to the start of a new array of
    /// min(2 x length, unread + n) bytes.
    /// </summary>
    public int Reserve(int n)
    {
        if (Bytes.Length - WritePosition >= n) return WritePosition;
        int unread = UnreadCount;
        long wanted = Math.Min(2L * Bytes.Length, (long)unread + n);
        var bytes = new byte[checked((int)Math.Max(wanted, (long)unread + n))];
        Buffer.BlockCopy(Bytes, ReadPosition, bytes, 0, unread);
        Bytes = bytes;
        ReadPosition = 0;
        WritePosition = unread;
        return WritePosition;
    }
}
