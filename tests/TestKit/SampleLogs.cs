namespace TestKit;

/// <summary>
/// The sample game dials its server at 127.0.0.1:7777 when it boots. Tests of the sample that run
/// without that server (or beside another test's server that comes and goes) see the network
/// manager's lines about it; those lines say nothing about what the test checks.
/// </summary>
public static class SampleLogs
{
    /// <summary>True for the error lines of a sample server that is absent or went away.</summary>
    public static bool IsServerAbsence(string line) =>
        line.Contains("OnConnect--->>>", StringComparison.Ordinal) || line.Contains("client.connected----->>false", StringComparison.Ordinal);

    /// <summary>True for an error line of the player's output that is not about the sample server.</summary>
    public static bool IsOtherError(string line) => line.Contains("[error]", StringComparison.Ordinal) && !IsServerAbsence(line);
}
