using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;

namespace Bench;

/// <summary>
/// The framework pump: 10,000 one-shot timers set and fired in one frame beside a plain list of
/// 10,000 callbacks; 100,000 tasks posted from 4 threads and drained beside a locked list.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SchedulerBenchmarks
{
    private const int TimerCount = 10_000;
    private const int PostCount = 100_000;
    private const int PostThreads = 4;

    private readonly List<Action> callbacks = new(TimerCount);
    private readonly List<Action> lockedList = new(PostCount);
    private World world = null!;
    private int ran;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        world = World.Create(new ManualClock());
        Tavrin.Scheduler.Start();
        world.Step(0.016f);
    }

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
        RunThreads(() =>
        {
            lock (lockedList)
                lockedList.Add(Count);
        });
        foreach (var task in lockedList)
            task();
        lockedList.Clear();
        return ran;
    }

    [Benchmark]
    [BenchmarkCategory("Posting")]
    public int PostTaskFromFourThreads()
    {
        ran = 0;
        RunThreads(() => Tavrin.Scheduler.PostTask(Count));
        world.Step(0.016f);
        return ran;
    }

    private static void RunThreads(Action post)
    {
        var threads = new Thread[PostThreads];
        for (int t = 0; t < PostThreads; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < PostCount / PostThreads; i++)
                    post();
            });
            threads[t].Start();
        }
        foreach (var thread in threads)
            thread.Join();
    }
}
