/*
 * Finds the repository root once, by walking up from the running test's folder to the first one
 * holding Host.slnx, and builds the player's path from it.
 */
namespace TestKit;

/// <summary>Finds the repository's folders from a test's output folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Host.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Host.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The folder name two levels above the base directory is tried as the build configuration; if
    /// no Player.dll is there, the Debug path is returned unchecked.
    /// </summary>
    public static string PlayerDll
    {
        get
        {
            var testConfig = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Debug";
            var path = Path.Combine(Root, "src", "Player", "bin", testConfig, "net10.0", "Player.dll");
            return File.Exists(path) ? path : Path.Combine(Root, "src", "Player", "bin", "Debug", "net10.0", "Player.dll");
        }
    }
}
