/*
 * Runs the player in a child process for five headless frames of its demo and expects exit code 0,
 * the script's own line on the error stream and no error tags there.
 */
using TestKit;

namespace Engine.Tests.Scripting;

public class PlayerScriptTests
{
    [Fact]
    public void TheHeadlessPlayerRunsTheDemoScriptThroughTheBoundEngineClasses()
    {
        var run = PlayerProcess.Run(["--demo", "--headless", "--frames", "5", "--data", Path.GetTempPath()], needsDisplay: false);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("lua demo: Lua square moves at 1.5 units per second", run.Errors);
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.DoesNotContain("[exception]", run.Errors);
    }
}
