/*
 * Runs the same random script of adds, removes and invokes against a real multicast delegate and
 * against FrameEventList, then compares the two call traces. Harness hides which of the two is in
 * use, and each Sub writes its name to the shared trace and may change the subscriptions or throw
 * in the middle of a call. A separate test spells out the removal order by hand.
 */
using Tavrin;

namespace Client.Tests.Framework;

/// <summary>The frame event's list must behave exactly like a multicast delegate.</summary>
public class FrameEventListTests
{
    /// <summary>Runs one script on a multicast delegate or on the list and records the calls.</summary>
    private sealed class Harness
    {
        private readonly bool useList;
        private readonly FrameEventList list = new();
        private Action? multicast;
        public readonly List<string> Trace = new();
        public readonly Sub[] Subs;

        public Harness(bool useList, int subs)
        {
            this.useList = useList;
            Subs = Enumerable.Range(0, subs).Select(i => new Sub(this, "s" + i)).ToArray();
        }

        public void Add(int sub)
        {
            // Each call makes a new delegate object, so Remove can only find the earlier one by
            // comparing target and method, not by reference.
            Action action = Subs[sub].Call;
            if (useList)
                list.Add(action);
            else
                multicast += action;
        }

        public void Remove(int sub)
        {
            Action action = Subs[sub].Call;
            if (useList)
                list.Remove(action);
            else
                multicast -= action;
        }

        public void Invoke()
        {
            Trace.Add("|");
            try
            {
                if (useList)
                {
                    // Mirrors the null check on the multicast side: with no subscribers, nothing
                    // is invoked.
                    if (list.HasSubscribers)
                        list.Invoke();
                }
                else
                {
                    multicast?.Invoke();
                }
            }
            catch (InvalidOperationException)
            {
                // Marks where an exception ended the round, so both sides must also agree on which
                // later subscribers were not called.
                Trace.Add("threw");
            }
        }
    }

    private sealed class Sub(Harness harness, string name)
    {
        public readonly Queue<Action<Harness>> OnCall = new();

        public void Call()
        {
            harness.Trace.Add(name);
            // The step leaves the queue before it runs, so it acts once even when it throws, and
            // one call uses up at most one step.
            if (OnCall.TryDequeue(out var step))
                step(harness);
        }
    }

    private static List<string> Run(bool useList, int seed)
    {
        // The same seed yields the same script for both runs because numbers are drawn only in
        // this loop, never inside a queued step.
        var rng = new Random(seed);
        const int subs = 5;
        var h = new Harness(useList, subs);
        for (int op = 0; op < 300; op++)
        {
            int roll = rng.Next(10);
            int target = rng.Next(subs);
            if (roll < 4)
            {
                h.Add(target);
            }
            else if (roll < 6)
            {
                h.Remove(target);
            }
            else if (roll < 8)
            {
                int other = rng.Next(subs);
                int kind = rng.Next(3);
                h.Subs[target].OnCall.Enqueue(kind switch
                {
                    0 => x => x.Add(other),
                    1 => x => x.Remove(other),
                    _ => _ => throw new InvalidOperationException(),
                });
            }
            else
            {
                h.Invoke();
            }
        }
        // A last round puts the final subscriptions into the trace even if the script ended on
        // adds or removes.
        h.Invoke();
        return h.Trace;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void CallsExactlyWhatAMulticastDelegateCalls(int seed) => Assert.Equal(Run(false, seed), Run(true, seed));

    [Fact]
    public void RemovingTakesTheLastOccurrenceAndIgnoresStrangers()
    {
        var h = new Harness(true, 3);
        h.Add(0);
        h.Add(1);
        h.Add(0);
        h.Remove(2);
        // The list is s0, s1, s0 here and loses its last s0. Adding s0 again puts it at the end,
        // which gives s0, s1, s0 in the second round.
        h.Remove(0);
        h.Invoke();
        h.Add(0);
        h.Invoke();
        Assert.Equal(["|", "s0", "s1", "|", "s0", "s1", "s0"], h.Trace);
    }
}
