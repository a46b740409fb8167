using System.Diagnostics;

namespace TestKit;

/// <summary>
/// The X display for tests that open a window: the DISPLAY the test command set, or a private
/// Xvfb started on a free display number the first time one is needed (ended with the process).
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static string? _display;
    private static Process? _xvfb;

    public static string Get()
    {
        lock (Gate)
        {
            if (_display is not null) return _display;
            var env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(env)) return _display = env;

            var psi = new ProcessStartInfo("bash", [Path.Combine(RepoPaths.Root, "scripts", "xvfb.sh")])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
            p.WaitForExit();
            var parts = line.Split(' ');
            _xvfb = Process.GetProcessById(int.Parse(parts[1]));
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb.Kill(); } catch { } };
            return _display = ":" + parts[0];
        }
    }
}
