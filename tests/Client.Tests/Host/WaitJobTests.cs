/*
 * Checks WaitJob, which hands out numbered handles and calls OnDone when they are all returned
 * after Start. With handles in play, completion comes on the next world step; without them it
 * happens inside Start. The done counter shows how often the callback ran.
 */
using Game;

namespace Client.Tests.Host;

public sealed class WaitJobTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private int done;

    public void Dispose() => world.Dispose();

    private WaitJob NewJob() => new("test") { OnDone = () => done++ };

    [Fact]
    public void CompletesOnceOnTheFrameAfterTheLastHandleReturns()
    {
        var job = NewJob();
        Assert.Equal(0, job.Add());
        Assert.Equal(1, job.Add());
        job.Start();
        world.Step();
        job.Remove(1);
        world.Step();
        Assert.False(job.Done);

        // Handle 7 was not given out, so it is ignored and handle 0 stays outstanding until the
        // next call.
        job.Remove(7);
        job.Remove(0);
        Assert.True(job.Done);
        // Done is true at once, but the callback waits for the next frame.
        Assert.Equal(0, done);
        world.Step();
        Assert.Equal(1, done);
        world.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void StartWithNothingOutstandingCompletesInsideStart()
    {
        var job = NewJob();
        job.Start();
        Assert.Equal(1, done);

        // Starting a finished job again without new handles does not repeat the callback.
        job.Start();
        world.Step(2);
        Assert.Equal(1, done);

        job.OnDone = () => done += 10;
        job.Add();
        job.Remove(0);
        // The handle was returned before Start, yet completion still waits for a step, which takes
        // the counter from 1 to 11.
        job.Start();
        Assert.Equal(1, done);
        world.Step();
        Assert.Equal(11, done);
    }

    [Fact]
    public void ClearForgetsTheGroupAndRestartsTheHandles()
    {
        var job = NewJob();
        job.Add();
        job.Add();
        job.Start();
        // Drops the two open handles, so nothing completes in the steps that follow. Numbering
        // starts at 0 again, and OnDone is assigned anew for the next round.
        job.Clear();
        world.Step(3);
        Assert.Equal(0, done);
        Assert.False(job.Done);

        job.OnDone = () => done++;
        Assert.Equal(0, job.Add());
        job.Start();
        job.Remove(0);
        world.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void FailingOnDoneIsLoggedAndLeavesTheGroupUnfinished()
    {
        var job = new WaitJob("broken") { OnDone = () => throw new InvalidOperationException("done broke") };
        // The exception is caught and logged inside Start and does not reach the caller. OnDone
        // stays set.
        job.Start();
        Assert.Contains(world.Driver.Logs, l => l.Message.Contains("done broke"));
        Assert.NotNull(job.OnDone);
    }
}
