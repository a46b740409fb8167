namespace Game;

/// <summary>Sampling hooks kept for call sites; they measure nothing.</summary>
public static class ExecutionTimeSampler
{
    public readonly record struct Data(float beginT, string logStr);

    public static void BeginSample(string sampleKey) { }

    public static void EndSample(string sampleKey) { }
}
