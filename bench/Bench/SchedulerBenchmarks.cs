using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;

namespace Bench;

/// <summary>
/// The framework pump. Timers: 10,000 one-shot timers set and fired in one frame beside a plain
/// list of 10,000 callbacks called with the same guard. Counting down: one frame with 10,000
/// pending timers beside a plain list of 10,000 countdowns decremented and tested. Posting: 100,000 tasks posted from 4
/// threads and drained by one frame of the pump, beside the same posts into a plain locked list
/// drained the pump's way (copied under its lock into a reused list, each task run guarded), so
/// the ratio is what the pump adds. The 4 posting threads are started once, outside the timed
/// region, and woken for each run on both sides alike.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[PrintRatio]
public class SchedulerBenchmarks
{
    private const int TimerCount = 10_000;
    private const int PostCount = 100_000;
    private const int PostThreads = 4;

    private readonly List<Action> callbacks = new(TimerCount);
    private readonly List<Action> lockedList = new(PostCount);
    private readonly List<Action> drainList = new(PostCount);
    private World world = null!;
    private Posters posters = null!;
    private int ran;
    private Action count = null!;

    private sealed class Countdown
    {
        public float Remaining = 1e9f;
        public Action? Task;
    }

    private readonly List<Countdown> countdowns = new(TimerCount);

    [GlobalSetup(Targets = [nameof(PlainCountdownList), nameof(TimersCountingDown)])]
    public void SetupCountingDown()
    {
        Setup();
        for (int i = 0; i < TimerCount; i++)
        {
            Tavrin.Timer.Delay(1e9f, Count);
            countdowns.Add(new Countdown { Task = Count });
        }
    }

    /// <summary>Baseline of one frame of 10,000 pending timers: each counted down and tested, none due.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Counting down")]
    public int PlainCountdownList()
    {
        float dt = 0.016f;
        int due = 0;
        foreach (var c in countdowns)
        {
            c.Remaining -= dt;
            if (c.Remaining <= 0f)
            {
                due++;
                c.Task?.Invoke();
            }
        }
        return due;
    }

    /// <summary>One frame of the pump with 10,000 pending timers (none due).</summary>
    [Benchmark]
    [BenchmarkCategory("Counting down")]
    public int TimersCountingDown()
    {
        world.Step(0.016f);
        return ran;
    }

    [GlobalSetup(Targets = [nameof(PlainCallbackList), nameof(TimerDelayAndFire), nameof(LockedListFromFourThreads), nameof(PostTaskFromFourThreads)])]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        world = World.Create(new ManualClock());
        Tavrin.Scheduler.Start();
        world.Step(0.016f);
        count = Count;
        posters = new Posters(PostThreads, PostCount / PostThreads);
    }

    [GlobalCleanup]
    public void Cleanup() => posters.Dispose();

    private void Count() => ran++;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Timers")]
    public int PlainCallbackList()
    {
        ran = 0;
        for (int i = 0; i < TimerCount; i++)
            callbacks.Add(Count);
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        callbacks.Clear();
        return ran;
    }

    [Benchmark]
    [BenchmarkCategory("Timers")]
    public int TimerDelayAndFire()
    {
        ran = 0;
        for (int i = 0; i < TimerCount; i++)
            Tavrin.Timer.Delay(0f, Count);
        world.Step(0.016f);
        return ran;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Posting")]
    public int LockedListFromFourThreads()
    {
        ran = 0;
        posters.Run(PostLocked);
        // The pump's drain: copy under the lock into a reused list, clear, run each task guarded.
        lock (lockedList)
        {
            drainList.AddRange(lockedList);
            lockedList.Clear();
            foreach (var task in drainList)
            {
                try
                {
                    task();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            drainList.Clear();
        }
        return ran;
    }

    private void PostLocked()
    {
        lock (lockedList)
            lockedList.Add(count);
    }

    [Benchmark]
    [BenchmarkCategory("Posting")]
    public int PostTaskFromFourThreads()
    {
        ran = 0;
        posters.Run(PostToPump);
        world.Step(0.016f);
        return ran;
    }

    private void PostToPump() => Tavrin.Scheduler.PostTask(count);

    /// <summary>Threads started once that each call the given post a fixed number of times per run.</summary>
    private sealed class Posters : IDisposable
    {
        private readonly Thread[] threads;
        private readonly int postsEach;
        private readonly SemaphoreSlim go = new(0);
        private readonly CountdownEvent done;
        private volatile Action? post;
        private volatile bool stopping;

        public Posters(int count, int postsEach)
        {
            this.postsEach = postsEach;
            done = new CountdownEvent(count);
            threads = new Thread[count];
            for (int t = 0; t < count; t++)
            {
                threads[t] = new Thread(Work) { IsBackground = true };
                threads[t].Start();
            }
        }

        public void Run(Action post)
        {
            this.post = post;
            done.Reset();
            go.Release(threads.Length);
            done.Wait();
        }

        private void Work()
        {
            while (true)
            {
                go.Wait();
                if (stopping) return;
                var p = post!;
                for (int i = 0; i < postsEach; i++)
                    p();
                done.Signal();
            }
        }

        public void Dispose()
        {
            stopping = true;
            go.Release(threads.Length);
            foreach (var t in threads) t.Join();
        }
    }
}
