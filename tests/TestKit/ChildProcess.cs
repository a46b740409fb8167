using System.Diagnostics;

namespace TestKit;

/// <summary>
/// Runs a static method of a test assembly in a child process (tests/ChildHost), for tests whose
/// fault would end the process: the crash becomes a failed assertion, not a dead test host.
/// </summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>What the method returned, or null when it did not end normally.</summary>
        public string? Value => ExitCode == 0 && Output.IndexOf("RESULT:", StringComparison.Ordinal) is var i and >= 0
            ? Output[(i + 7)..].TrimEnd('\r', '\n')
            : null;

        public override string ToString() => $"exit code {ExitCode}\n{Output}\n{Errors}";
    }

    public static string HostDll
    {
        get
        {
            var testConfig = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Debug";
            var path = Path.Combine(RepoPaths.Root, "tests", "ChildHost", "bin", testConfig, "net10.0", "ChildHost.dll");
            return File.Exists(path) ? path : Path.Combine(RepoPaths.Root, "tests", "ChildHost", "bin", "Debug", "net10.0", "ChildHost.dll");
        }
    }

    /// <summary>Runs <paramref name="type"/>.<paramref name="method"/> (static, no arguments) in a child process.</summary>
    public static Result Run(Type type, string method, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(HostDll);
        psi.ArgumentList.Add(type.Assembly.Location);
        psi.ArgumentList.Add(type.FullName!);
        psi.ArgumentList.Add(method);
        var (exitCode, output, errors) = PlayerProcess.RunToEnd(psi, timeout ?? TimeSpan.FromSeconds(60), "The child process");
        return new Result(exitCode, output, errors);
    }
}
