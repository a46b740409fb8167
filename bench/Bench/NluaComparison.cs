using System.Diagnostics;
using BenchShared;

namespace Bench;

/// <summary>
/// The bound call of our layer beside NLua (bench/NluaBench; NLua's Lua 5.4 and our LuaJIT
/// export the same C symbols, so NLua needs a process of its own). Both sides run the same
/// loop of 1,000,000 calls of a static (int, int) -> int host method, each in a child process
/// of its own started the same way, timed by the same hand timer (BenchShared.HandTimer); the
/// children take turns three times and each side's best figure counts.
/// </summary>
public static class NluaComparison
{
    public const string BoundLoopOption = "--bound-loop";

    /// <summary>Our side's child: times the bound call loop and prints its figure.</summary>
    public static int RunBoundLoop()
    {
        var b = new LuaCallBenchmarks();
        b.Setup();
        try
        {
            HandTimer.PrintBest(() => b.BoundStaticMethod(), LuaCallBenchmarks.Calls);
            return 0;
        }
        finally
        {
            b.Cleanup();
        }
    }

    public static int Run()
    {
        var repo = FindRepo();
        var nluaProject = Path.Combine(repo, "bench", "NluaBench", "NluaBench.csproj");
        if (RunChild("dotnet", $"build -c Release --nologo -v q \"{nluaProject}\"") is not { ExitCode: 0 } built)
        {
            Console.Error.WriteLine("building bench/NluaBench failed");
            return 1;
        }
        var nluaDll = Path.Combine(repo, "bench", "NluaBench", "bin", "Release", "net10.0", "NluaBench.dll");
        var oursDll = typeof(NluaComparison).Assembly.Location;
        double ours = double.MaxValue, nlua = double.MaxValue;
        for (int turn = 0; turn < 3; turn++)
        {
            ours = Math.Min(ours, Measure($"\"{oursDll}\" {BoundLoopOption}", "ours") ?? double.NaN);
            nlua = Math.Min(nlua, Measure($"\"{nluaDll}\"", "NLua") ?? double.NaN);
        }
        if (double.IsNaN(ours) || double.IsNaN(nlua)) return 1;
        Console.WriteLine("method: each side in its own child process (dotnet <dll>), 3 warm-up runs, best of 7 timed runs, best of 3 turns");
        Console.WriteLine($"bound call (this layer, LuaJIT): {ours:F1} ns/call ({1e9 / ours / 1e6:F1} M calls/s)");
        Console.WriteLine($"NLua 1.6.0 (Lua 5.4): {nlua:F1} ns/call ({1e9 / nlua / 1e6:F1} M calls/s)");
        Console.WriteLine($"ratio NLua / ours: {nlua / ours:F1}x (goal: at least 5x)");
        return 0;
    }

    private static double? Measure(string arguments, string side)
    {
        var r = RunChild("dotnet", arguments);
        var figure = r.ExitCode == 0 ? HandTimer.Parse(r.Output) : null;
        if (figure == null) Console.Error.WriteLine($"the {side} side failed (exit code {r.ExitCode}):\n{r.Output}{r.Errors}");
        return figure;
    }

    private static (int ExitCode, string Output, string Errors) RunChild(string file, string arguments)
    {
        var psi = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, errors.Result);
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Host.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Host.slnx not found above " + AppContext.BaseDirectory);
    }
}
