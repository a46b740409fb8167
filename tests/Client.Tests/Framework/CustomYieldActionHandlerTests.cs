/*
 * Drives CustomYieldActionHandler by hand: tests record pairs of a wait and its callbacks, and
 * each Update walks them in recording order. A polled pair runs its update callback first, then
 * checks its wait, and completes and leaves once the wait has ended. The callbacks write to one
 * shared trace, so comparing it checks both order and count.
 */
using Engine.Core;
using Tavrin;

namespace Client.Tests.Framework;

public class CustomYieldActionHandlerTests
{
    /// <summary>
    /// A wait the test controls: it ends when Open is set, and polling it throws while Throws is
    /// set.
    /// </summary>
    private sealed class Gate : CustomYieldInstruction
    {
        public bool Open;
        public bool Throws;

        public override bool KeepWaiting => Throws ? throw new InvalidOperationException("wait broke") : !Open;
    }

    private readonly List<string> trace = new();
    private readonly CustomYieldActionHandler handler = new();

    private CustomYieldAction Pair(string name, Gate gate, bool withUpdate = true) => new(
        gate,
        withUpdate ? () => trace.Add(name + " update") : null,
        () => trace.Add(name + " done"));

    [Fact]
    public void EndedWaitCompletesAtItsFirstPollAfterOneUpdate()
    {
        handler.Record(Pair("a", new Gate { Open = true }));
        handler.Update();
        // The second walk adds nothing, which proves that the completed pair was removed.
        handler.Update();
        Assert.Equal(["a update", "a done"], trace);
    }

    [Fact]
    public void PollsInRecordingOrderUntilEachWaitEnds()
    {
        var slow = new Gate();
        handler.Record(Pair("slow", slow));
        handler.Record(Pair("quick", new Gate { Open = true }, withUpdate: false));
        handler.Update();
        Assert.Equal(["slow update", "quick done"], trace);

        slow.Open = true;
        handler.Update();
        handler.Update();
        Assert.Equal(["slow update", "quick done", "slow update", "slow done"], trace);

        // Used without the handler: Update returns false once the wait has ended, and null
        // callbacks are skipped.
        var dropped = new CustomYieldAction(new Gate { Open = true }, null, null);
        Assert.True(!dropped.Update());
        dropped.Complete();
    }

    [Fact]
    public void PairsRecordedDuringAWalkArePolledInItUnlessRecordedAtTheLastEntry()
    {
        var open = new Gate { Open = true };
        var waiting = new Gate();
        // The new pair lands behind "second", which the walk has yet to reach, so the same walk
        // goes on to poll it.
        handler.Record(new CustomYieldAction(open, () => handler.Record(Pair("added by first", open)), null));
        handler.Record(Pair("second", waiting, withUpdate: false));
        handler.Update();
        Assert.Equal(["added by first update", "added by first done"], trace);

        trace.Clear();
        handler.Clear();
        // Here the recording pair is itself the last entry, so the walk ends with it and the new
        // pair waits for the next Update.
        handler.Record(new CustomYieldAction(open, () => handler.Record(Pair("added by last", open)), null));
        handler.Update();
        Assert.Empty(trace);
        handler.Update();
        Assert.Equal(["added by last update", "added by last done"], trace);
    }

    [Fact]
    public void ExceptionLeavesTheWalkAndClearDropsPairsWithoutCompleting()
    {
        var broken = new Gate { Throws = true };
        handler.Record(Pair("broken", broken));
        handler.Record(Pair("after", new Gate { Open = true }));
        // The update callback ran before the poll threw. The exception ends the walk, so "after"
        // is not reached, and both pairs stay recorded for the next one.
        Assert.Throws<InvalidOperationException>(handler.Update);
        Assert.Equal(["broken update"], trace);

        broken.Throws = false;
        handler.Update();
        Assert.Equal(["broken update", "broken update", "after update", "after done"], trace);

        handler.Clear();
        broken.Open = true;
        handler.Update();
        // Still the four entries from before, although the cleared pair's gate is now open.
        Assert.Equal(4, trace.Count);
    }
    [Fact]
    public void ACompletionThatThrowsRunsOnceAndTheRestGoOnInTheNextWalk()
    {
        int runs = 0;
        handler.Record(new CustomYieldAction(new Gate { Open = true }, null, () =>
        {
            runs++;
            throw new InvalidOperationException("callback broke");
        }));
        handler.Record(Pair("after", new Gate { Open = true }, withUpdate: false));
        // The pair is dropped even though its completion throws, so runs stays at 1, while "after"
        // has to wait for the second walk.
        Assert.Throws<InvalidOperationException>(handler.Update);
        handler.Update();
        handler.Update();
        Assert.Equal(1, runs);
        Assert.Equal(["after done"], trace);
    }
}
