using System.Buffers.Binary;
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

    /// <summary>A holder is done with the block (a message closed, or the socket thread moved on).</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref holders) == 0) pool?.Return(this);
    }

    /// <summary>Several holders are done at once (messages dropped undelivered).</summary>
    public void Release(int count)
    {
        if (count > 0 && Interlocked.Add(ref holders, -count) == 0) pool?.Return(this);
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

/// <summary>
/// Queued messages that sit back to back in a frame block as they arrived, each frame its int32
/// length and then its bytes: <see cref="Count"/> messages from <see cref="At"/>, taking
/// <see cref="Bytes"/> bytes of the block. One read's whole frames are one run, so queueing and
/// taking cost one step per read, not per message. Frames too short to carry a command lie
/// between them, already logged when cut, and are passed over; their bytes count with the run's,
/// since the block holds them too.
/// </summary>
internal struct FrameRun
{
    public FrameBlock Block;
    public int At;
    public int Count;
    public long Bytes;

    public FrameRun(FrameBlock block, int at, int count, long bytes)
    {
        Block = block;
        At = at;
        Count = count;
        Bytes = bytes;
    }

    /// <summary>Steps over the run's next message (Count must be above 0): where its bytes start and how many.</summary>
    public void Take(out int start, out int length)
    {
        var data = Block.Data;
        int from = At, at = from, n;
        while ((n = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at))) < 4) at += 4 + n;
        start = at + 4;
        length = n;
        At = start + n;
        Count--;
        Bytes -= At - from;
    }

    /// <summary>Splits off the first <paramref name="count"/> messages (fewer than Count) as a run of their own; this run keeps the rest.</summary>
    public FrameRun Split(int count)
    {
        var head = this;
        for (int i = 0; i < count; i++) Take(out _, out _);
        head.Count = count;
        head.Bytes -= Bytes;
        return head;
    }
}

/// <summary>
/// A connection's queue of received runs, oldest first, with the number of messages and bytes
/// they hold. Not thread-safe: its connection guards it with the queue lock; only
/// <see cref="MessagesUnlocked"/> may be read without it.
/// </summary>
internal sealed class FrameRunQueue
{
    private FrameRun[] items = new FrameRun[16];
    private int head;
    private int runs;
    private int messages;
    private long bytes;

    /// <summary>Messages in all runs.</summary>
    public int Messages => messages;

    /// <summary>
    /// Messages in all runs, read without the lock: a main loop looking at an empty queue never
    /// holds up the socket thread queueing into it.
    /// </summary>
    public int MessagesUnlocked => Volatile.Read(ref messages);

    /// <summary>Block bytes of all runs.</summary>
    public long Bytes => bytes;

    public void Enqueue(in FrameRun run)
    {
        if (runs == items.Length) Grow();
        items[(head + runs) % items.Length] = run;
        Count(run, 1, 1);
    }

    /// <summary>Puts a run back at the head, ahead of everything queued.</summary>
    public void EnqueueFirst(in FrameRun run)
    {
        if (runs == items.Length) Grow();
        head = (head + items.Length - 1) % items.Length;
        items[head] = run;
        Count(run, 1, 1);
    }

    /// <summary>Moves up to <paramref name="max"/> messages from the head, in order, into <paramref name="into"/>; returns how many.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Take(int max, List<FrameRun> into)
    {
        int taken = 0;
        while (taken < max && runs > 0)
        {
            ref var first = ref items[head];
            if (first.Count > max - taken)
            {
                var part = first.Split(max - taken);
                Count(part, 0, -1);
                into.Add(part);
                return max;
            }
            var run = first;
            first = default;
            head = (head + 1) % items.Length;
            Count(run, -1, -1);
            into.Add(run);
            taken += run.Count;
        }
        return taken;
    }

    /// <summary>Empties the queue, letting go of the block holds of its messages.</summary>
    public void Drop()
    {
        for (int i = 0; i < runs; i++)
        {
            ref var run = ref items[(head + i) % items.Length];
            run.Block.Release(run.Count);
            run = default;
        }
        head = runs = 0;
        bytes = 0;
        Volatile.Write(ref messages, 0);
    }

    private void Count(in FrameRun run, int runCount, int sign)
    {
        runs += runCount;
        bytes += sign * run.Bytes;
        Volatile.Write(ref messages, messages + sign * run.Count);
    }

    private void Grow()
    {
        var bigger = new FrameRun[items.Length * 2];
        for (int i = 0; i < runs; i++) bigger[i] = items[(head + i) % items.Length];
        items = bigger;
        head = 0;
    }
}

/// <summary>
/// The reader of the delivered messages, and the holds on frame blocks that delivered messages
/// give back. Main thread only. One reader serves every message: the next message re-points it,
/// letting go of the one it showed (nothing else holds a delivered reader; the codec makes it
/// current and closes it only when another reader takes its place). A hold given back is counted
/// with the others on the same block (one step shared with the socket thread per block, not per
/// message), and handed over at the latest when the manager's frame step ends.
/// </summary>
internal sealed class DeliveredMessages
{
    private MessageReader? reader;
    private FrameBlock? releasing;
    private int releases;

    /// <summary>The reader, now over <paramref name="length"/> bytes of a frame block from <paramref name="start"/>, read from the start.</summary>
    public MessageReader Show(FrameBlock block, int start, int length)
    {
        var r = reader ??= new MessageReader(this);
        r.View(block, start, length);
        return r;
    }

    /// <summary>A delivered message is done with its block; the hold is given back with the block's next ones.</summary>
    public void Release(FrameBlock block)
    {
        if (block != releasing)
        {
            Flush();
            releasing = block;
        }
        releases++;
    }

    /// <summary>Gives back the holds of delivered messages not given back yet.</summary>
    public void Flush()
    {
        var block = releasing;
        if (block is null) return;
        releasing = null;
        int n = releases;
        releases = 0;
        block.Release(n);
    }
}
