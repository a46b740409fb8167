using System.Collections.Concurrent;

namespace Game;

/// <summary>
/// Storage the socket thread copies the whole frames of its reads into, one read after the other
/// until the next does not fit. The messages queued from it read their bytes in place; the block
/// goes back to its free list when the socket thread has moved on and the last of its messages is
/// closed or dropped, so it is filled again only once nobody reads it any more.
/// </summary>
internal sealed class FrameBlock
{
    public readonly byte[] Data;
    private readonly FrameBlockPool? pool;
    private int holders;

    public FrameBlock(FrameBlockPool? pool, int size)
    {
        this.pool = pool;
        Data = new byte[size];
    }

    /// <summary>Counts holders before they can release: the socket thread while it fills the block, each message queued from it.</summary>
    public void Hold(int count) => Interlocked.Add(ref holders, count);

    /// <summary>A holder is done with the block (a message closed or dropped undelivered, or the socket thread moved on).</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0) pool?.Return(this);
    }
}

/// <summary>
/// The free list of one connection's frame blocks: the socket thread takes a block for each read
/// that completes whole frames, the main thread gives it back when the block's last message is
/// closed. Holds a bounded amount of storage, so a burst does not keep its memory; a block larger
/// than <see cref="BlockSize"/> (for a long frame) is left to the collector. Lock-free: one
/// hand-over per block instead of one per frame.
/// </summary>
internal sealed class FrameBlockPool
{
    /// <summary>Size of the pooled blocks: two reads of 8192 bytes, in most cases.</summary>
    public const int BlockSize = 16 * 1024;

    /// <summary>Most storage the free list keeps, in bytes.</summary>
    public const int MaxPooledBytes = 1024 * 1024;

    private readonly ConcurrentQueue<FrameBlock> free = new();
    private int pooled;

    /// <summary>A block of at least <paramref name="size"/> bytes, reused when one is free.</summary>
    public FrameBlock Rent(int size)
    {
        if (size > BlockSize) return new FrameBlock(null, size);
        if (free.TryDequeue(out var block))
        {
            Interlocked.Decrement(ref pooled);
            return block;
        }
        return new FrameBlock(this, BlockSize);
    }

    public void Return(FrameBlock block)
    {
        if (Interlocked.Increment(ref pooled) > MaxPooledBytes / BlockSize)
        {
            Interlocked.Decrement(ref pooled);
            return;
        }
        free.Enqueue(block);
    }
}

/// <summary>A queued message: where its bytes (without the 4-byte length) sit in a frame block.</summary>
internal readonly record struct QueuedFrame(FrameBlock Block, int Offset, int Length);

/// <summary>
/// The reader objects of one connection's delivered messages, reused once closed. Main thread
/// only: readers are made when a message is delivered and closed when the next one becomes
/// current, so only a few are ever out at once.
/// </summary>
internal sealed class MessageReaderPool
{
    private const int MaxPooled = 16;
    private readonly Stack<MessageReader> free = new();

    /// <summary>A reader over the queued message's bytes, read from the start.</summary>
    public MessageReader Rent(in QueuedFrame frame)
    {
        if (!free.TryPop(out var reader)) reader = new MessageReader(this);
        reader.View(frame.Block, frame.Offset, frame.Length);
        return reader;
    }

    public void Return(MessageReader reader)
    {
        if (free.Count < MaxPooled) free.Push(reader);
    }
}
