namespace ContentBuilder;

/// <summary>The pack cannot be built; the message names the file or bundle and the problem.</summary>
public sealed class BuildException : Exception
{
    public BuildException(string message, Exception? inner = null) : base(message, inner) { }
}
