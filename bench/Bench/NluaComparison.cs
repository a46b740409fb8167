using System.Diagnostics;

namespace Bench;

/// <summary>
/// Runs the NLua loop in a process of its own (bench/NluaBench) and compares its cost per call
/// with the bound call of our layer, measured here the same way.
/// </summary>
public static class NluaComparison
{
    public static int Run()
    {
        var ours = LuaCallBenchmarks.MeasureBoundNanosecondsPerCall();
        var project = Path.Combine(FindRepo(), "bench", "NluaBench");
        var psi = new ProcessStartInfo("dotnet", $"run -c Release --project \"{project}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ns_per_call="));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine("NLua bench failed:\n" + output + errors);
            return 1;
        }
        var nlua = double.Parse(line["ns_per_call=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"bound call (this layer): {ours:F1} ns/call ({1e9 / ours / 1e6:F1} M calls/s)");
        Console.WriteLine($"NLua 1.6.0 (own process): {nlua:F1} ns/call ({1e9 / nlua / 1e6:F1} M calls/s)");
        Console.WriteLine($"ratio NLua / ours: {nlua / ours:F1}x (goal: at least 5x)");
        return 0;
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Host.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Host.slnx not found above " + AppContext.BaseDirectory);
    }
}
