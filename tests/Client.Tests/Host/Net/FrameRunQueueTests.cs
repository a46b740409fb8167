using Game;

namespace Client.Tests.Host.Net;

public sealed class FrameRunQueueTests
{
    /// <summary>
    /// A block holding frames numbered from 0 (length 8: command, ignored word, the number), with
    /// a frame too short for a command after every third one, cut into runs of the given sizes.
    /// </summary>
    private static (FrameBlock Block, List<FrameRun> Runs) Frames(FrameBlockPool? pool, params int[] runSizes)
    {
        var bytes = new List<byte>();
        var starts = new List<int>();
        int total = runSizes.Sum();
        for (int i = 0; i < total; i++)
        {
            starts.Add(bytes.Count);
            bytes.AddRange(BitConverter.GetBytes(8));
            bytes.AddRange(BitConverter.GetBytes((ushort)7));
            bytes.AddRange(BitConverter.GetBytes((ushort)0));
            bytes.AddRange(BitConverter.GetBytes(i));
            if (i % 3 == 2) bytes.AddRange([.. BitConverter.GetBytes(i % 4), .. new byte[i % 4]]);
        }
        var block = pool?.Rent(bytes.Count) ?? new FrameBlock(null, bytes.Count);
        bytes.CopyTo(block.Data);
        var runs = new List<FrameRun>();
        int next = 0;
        foreach (var size in runSizes)
        {
            // The run takes the block from its first frame to the end of its last (12 bytes).
            runs.Add(new FrameRun(block, starts[next], size, starts[next + size - 1] + 12 - starts[next]));
            next += size;
        }
        return (block, runs);
    }

    private static List<int> Read(List<FrameRun> taken)
    {
        var numbers = new List<int>();
        foreach (var r in taken)
        {
            var run = r;
            while (run.Count > 0)
            {
                run.Take(out int start, out int length);
                Assert.Equal(8, length);
                numbers.Add(BitConverter.ToInt32(run.Block.Data, start + 4));
            }
        }
        return numbers;
    }

    [Fact]
    public void MessagesComeOutOnceInOrderAcrossSplitsPutBacksWrapAroundAndGrowth()
    {
        var sizes = Enumerable.Range(0, 60).Select(i => 1 + i % 9).ToArray();
        var (_, runs) = Frames(null, sizes);
        var queue = new FrameRunQueue();
        var got = new List<int>();
        int queued = 0, budgetTurn = 0;
        long bytesIn = 0, bytesOut = 0;
        var taken = new List<FrameRun>();

        void Check() => Assert.Equal((queue.Messages, queue.Bytes), (queued - got.Count, bytesIn - bytesOut));

        // Runs arrive ten at a time; between arrivals budgets of 1 to 7 messages are taken, and
        // every fourth take hands half of what it took back (a handler error).
        for (int next = 0; next < runs.Count || queue.Messages > 0;)
        {
            for (int k = 0; k < 10 && next < runs.Count; k++, next++)
            {
                queue.Enqueue(runs[next]);
                queued += runs[next].Count;
                bytesIn += runs[next].Bytes;
            }
            Check();
            for (int t = 0; t < 6 && queue.Messages > 0; t++)
            {
                taken.Clear();
                int budget = 1 + budgetTurn++ % 7;
                int n = queue.Take(budget, taken);
                Assert.Equal(Math.Min(budget, n + queue.Messages), n);
                Assert.Equal(n, taken.Sum(r => r.Count));
                bytesOut += taken.Sum(r => r.Bytes);
                if (budgetTurn % 4 == 0 && n > 1)
                {
                    // Read the first half, then put the rest back as the manager does.
                    var first = taken[0];
                    var rest = new List<FrameRun>(taken);
                    int keep = Math.Min(first.Count, n / 2);
                    var head = first;
                    var part = head.Split(keep);
                    got.AddRange(Read([part]));
                    rest[0] = head;
                    for (int i = rest.Count - 1; i >= 0; i--)
                    {
                        if (rest[i].Count == 0) continue;
                        queue.EnqueueFirst(rest[i]);
                        bytesOut -= rest[i].Bytes;
                    }
                }
                else got.AddRange(Read(taken));
                Check();
            }
        }
        Assert.Equal(Enumerable.Range(0, sizes.Sum()), got);
        Assert.Equal(runs.Sum(r => r.Bytes), bytesOut);
    }

    [Fact]
    public void DroppingTheQueueAndClosingTheDeliveredReadersGivesTheBlockBackOnlyOnceAllLetGo()
    {
        var pool = new FrameBlockPool();
        var (block, runs) = Frames(pool, 5, 4, 6);
        block.Hold(1 + runs.Sum(r => r.Count)); // the socket thread while filling, each message
        var queue = new FrameRunQueue();
        foreach (var r in runs) queue.Enqueue(r);

        // Seven messages delivered and their readers closed, the rest dropped with the queue,
        // then the socket thread moves on.
        var readers = new DeliveredMessages();
        var taken = new List<FrameRun>();
        queue.Take(7, taken);
        MessageReader? current = null;
        foreach (var r in taken)
        {
            var run = r;
            while (run.Count > 0)
            {
                run.Take(out int start, out int length);
                current?.Close();
                current = readers.Show(run.Block, start, length);
            }
        }
        current!.Close();
        queue.Drop();
        readers.Flush();
        Assert.Equal((0, 0L), (queue.Messages, queue.Bytes));
        Assert.NotSame(block, pool.Rent(16)); // the socket thread still fills it
        block.Release();
        Assert.Same(block, pool.Rent(16));
    }
}
