/*
 * Checks that queued jobs run one at a time and in order, each on a frame after it was queued. A
 * running job holds the queue until AsyncComplete is called or the job throws. The tests queue
 * through the static AsyncQueue, step a world built without its scheduler, and compare what the
 * jobs recorded.
 */
using Engine.Core;
using Game;

namespace Client.Tests.Host;

public sealed class AsyncQueueTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly List<(string Job, int Frame)> started = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Unless completeAtOnce is set, the job holds the queue until the test itself calls
    /// AsyncComplete.
    /// </summary>
    private Action Job(string name, bool completeAtOnce = false) => () =>
    {
        started.Add((name, Time.FrameCount));
        if (completeAtOnce)
            AsyncQueue.AsyncComplete();
    };

    [Fact]
    public void JobsStartOneAtATimeOnLaterFramesInOrder()
    {
        AsyncQueue.ExeAsync(Job("a"));
        AsyncQueue.ExeAsync(Job("b", completeAtOnce: true));
        AsyncQueue.ExeAsync(Job("c", completeAtOnce: true));
        int frame0 = Time.FrameCount;
        Assert.Empty(started);

        world.Step(3);
        Assert.Equal([("a", frame0 + 1)], started);

        AsyncQueue.AsyncComplete();
        world.Step(3);
        // Completion comes at frame0 + 3, so "b" starts on the next frame; it completes itself,
        // which lets "c" start one frame later.
        Assert.Equal([("a", frame0 + 1), ("b", frame0 + 4), ("c", frame0 + 5)], started);
    }

    [Fact]
    public void CompletingWhileIdleChangesNothing()
    {
        AsyncQueue.AsyncComplete();
        AsyncQueue.ExeAsync(Job("a", completeAtOnce: true));
        int frame0 = Time.FrameCount;
        world.Step();
        Assert.Equal([("a", frame0 + 1)], started);
    }

    [Fact]
    public void ThrowingJobIsLoggedAndTheQueueGoesOn()
    {
        AsyncQueue.ExeAsync(() => throw new InvalidOperationException("job broke"));
        AsyncQueue.ExeAsync(Job("next", completeAtOnce: true));
        world.Step(3);

        Assert.Equal("next", Assert.Single(started).Job);
        Assert.StartsWith("System.InvalidOperationException: job broke", Assert.Single(world.Errors));
    }

    [Fact]
    public void JobThatCompletesAndThenThrowsStartsOnlyOneSuccessor()
    {
        // If the completion and the throw both released the queue, "c" would start while "b" is
        // still running.
        AsyncQueue.ExeAsync(() =>
        {
            AsyncQueue.AsyncComplete();
            throw new InvalidOperationException("late failure");
        });
        AsyncQueue.ExeAsync(Job("b"));
        AsyncQueue.ExeAsync(Job("c", completeAtOnce: true));
        world.Step(3);
        Assert.Equal(["b"], started.Select(s => s.Job));

        AsyncQueue.AsyncComplete();
        world.Step(2);
        Assert.Equal(["b", "c"], started.Select(s => s.Job));
    }
}
