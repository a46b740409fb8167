using System.Diagnostics;
using System.Text;

namespace TestKit;

/// <summary>Runs the player executable as a child process and collects its output.</summary>
public static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the player with the arguments; windowed runs get the virtual display.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan? timeout = null, bool needsDisplay = true)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(RepoPaths.PlayerDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (needsDisplay) psi.Environment["DISPLAY"] = VirtualDisplay.Get();

        var (exitCode, output, errors) = RunToEnd(psi, timeout ?? TimeSpan.FromSeconds(60), "The player");
        return new Result(exitCode, output, errors);
    }

    /// <summary>Starts the process, collects its output and waits for its end; kills it after the timeout.</summary>
    internal static (int ExitCode, string Output, string Errors) RunToEnd(ProcessStartInfo psi, TimeSpan timeout, string what)
    {
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(what + " did not end in time. Output so far:\n" + output + errors);
        }
        p.WaitForExit();
        return (p.ExitCode, output.ToString(), errors.ToString());
    }
}
