using BenchmarkDotNet.Attributes;
using Game;

namespace Bench;

/// <summary>
/// A feature instance throwing its "Triggered" point (the key built in the shared builder, then
/// the prefix test over its three throw points) beside <c>string.Concat</c> of the same parts and
/// the same prefix tests. The goal is the same bytes allocated: only the key text.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class SkillThrowBenchmarks
{
    private SkillFeatureInst inst = null!;
    private SkillAssetTriggerPoint[] points = [];

    [GlobalSetup]
    public void Setup()
    {
        points =
        [
            new SkillAssetTriggerPoint { key = "SkillFeatureEffectTriggered" },
            new SkillAssetTriggerPoint { key = "SkillFeatureHitEventTriggered7" },
            new SkillAssetTriggerPoint { key = "SkillFeatureHitEventFinished" },
        ];
        var feature = new SkillFeatureHitEvent { hasThrowTriggerPoints = true, throwTriggerPoints = points };
        inst = new SkillFeatureHitEventInst(feature, 3);
    }

    [Benchmark(Baseline = true)]
    public int Concat()
    {
        string key = string.Concat(inst.triggerKey, SkillFeatureCommonTriggerKey.Triggered, inst.index.ToString());
        int n = 0;
        foreach (var p in points)
            if (key.StartsWith(p.Key, StringComparison.Ordinal)) n++;
        return n;
    }

    [Benchmark]
    public void ThrowTrigger() => inst.ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
}
