using ContentBuilder;

namespace TestKit;

/// <summary>
/// The sample game (content/sample) built by the content builder into a temporary folder, and the
/// player run on its packed files with a data folder beside them and the standalone platform.
/// Disposing deletes the folder.
/// </summary>
public sealed class SamplePack : IDisposable
{
    public SamplePack()
    {
        try { Build = PackBuilder.BuildFolder(Folder, Temp["out"]); }
        catch
        {
            Temp.Dispose();
            throw;
        }
    }

    /// <summary>The sample's source folder.</summary>
    public static string Folder => Path.Combine(RepoPaths.Root, "content", "sample");

    public TempFolder Temp { get; } = new();

    public BuildResult Build { get; }

    /// <summary>Runs the player on the packed files (see <see cref="PlayerProcess.Run"/>); the arguments follow the pack's own.</summary>
    public PlayerProcess.Result RunPlayer(IEnumerable<string> args, TimeSpan? timeout = null, bool needsDisplay = true) =>
        PlayerProcess.Run(["--packed", Build.PackedDirectory, "--data", Temp["data"], "--platform", "standalone", .. args], timeout, needsDisplay);

    public void Dispose() => Temp.Dispose();
}
