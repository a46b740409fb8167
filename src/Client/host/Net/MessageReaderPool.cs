using System.Collections.Concurrent;

namespace Game;

/// <summary>
/// The free list of one connection's message readers: the socket thread fills a free reader for
/// each frame it cuts, and a reader comes back when it is closed (when the next message becomes
/// current, or when the connection drops its queue). Holds a bounded amount of storage, so a
/// burst does not keep its memory. Lock-free: the socket thread takes while the main thread gives
/// back, frame after frame.
/// </summary>
internal sealed class MessageReaderPool
{
    /// <summary>Largest reader kept for reuse; a reader grown past it is left to the collector.</summary>
    public const int MaxPooledCapacity = 8 * 1024;

    /// <summary>Most storage the free list keeps, in bytes.</summary>
    public const int MaxPooledBytes = 1024 * 1024;

    private readonly ConcurrentQueue<MessageReader> free = new();
    private int pooledBytes;

    /// <summary>A reader holding a copy of <paramref name="frame"/>, reused when one is free.</summary>
    public MessageReader Rent(ReadOnlySpan<byte> frame)
    {
        if (free.TryDequeue(out var reader))
            Interlocked.Add(ref pooledBytes, -reader.Capacity);
        else
            reader = new MessageReader(this, Math.Max(frame.Length, 64));
        reader.Fill(frame);
        return reader;
    }

    public void Return(MessageReader reader)
    {
        int capacity = reader.Capacity;
        if (capacity > MaxPooledCapacity) return;
        if (Interlocked.Add(ref pooledBytes, capacity) > MaxPooledBytes)
        {
            Interlocked.Add(ref pooledBytes, -capacity);
            return;
        }
        free.Enqueue(reader);
    }
}
