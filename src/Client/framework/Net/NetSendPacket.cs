/*
 * Builds each frame in one reused stream, so a new Pack discards the previous frame and its send
 * progress.
 */
namespace Tavrin;

/// <summary>One outgoing frame of <see cref="NetClient"/>: 4-byte little-endian payload length, then the payload.</summary>
public sealed class NetSendPacket
{
    private readonly MemoryStream stream = new();

    /// <summary>
    /// Counts the payload only: packing 10 bytes gives 10 here and 14 in StreamLength.
    /// </summary>
    public uint Length { get; private set; }
    public int Sent { get; set; }
    public NetClient.SendDelegate? Callback { get; set; }

    /// <summary>
    /// The stream's own array, which can be longer than the frame; only the first StreamLength
    /// bytes are valid.
    /// </summary>
    public byte[] StreamBytes => stream.GetBuffer();
    public int StreamLength => (int)stream.Length;

    public void Pack(byte[] data)
    {
        stream.SetLength(0);
        Span<byte> header = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header, (uint)data.Length);
        stream.Write(header);
        stream.Write(data);
        Length = (uint)data.Length;
        Sent = 0;
    }
}
