using System.Diagnostics;
using System.Globalization;

namespace BenchShared;

/// <summary>
/// The hand timing that both sides of the NLua comparison use, each in a process of its own:
/// a few warm-up runs, then the best of several timed runs, printed as "ns_per_call=N".
/// </summary>
public static class HandTimer
{
    public const string Prefix = "ns_per_call=";

    /// <summary>Times <paramref name="run"/> (which makes <paramref name="calls"/> calls) and prints the best cost per call.</summary>
    public static double PrintBest(Action run, int calls, int warmups = 3, int rounds = 7)
    {
        for (int i = 0; i < warmups; i++) run();
        var best = double.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / calls);
        }
        Console.WriteLine(Prefix + best.ToString("F1", CultureInfo.InvariantCulture));
        return best;
    }

    /// <summary>Reads the figure a child process printed, or null.</summary>
    public static double? Parse(string output)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
        return line == null ? null : double.Parse(line[Prefix.Length..].Trim(), CultureInfo.InvariantCulture);
    }
}
