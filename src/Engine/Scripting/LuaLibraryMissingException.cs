namespace Engine.Scripting;

/// <summary>A native library the scripting room needs is not installed on this machine.</summary>
public sealed class LuaLibraryMissingException : Exception
{
    public LuaLibraryMissingException(string library, string debianPackage, string? detail)
        : base($"The native library {library} could not be loaded; install the Debian package {debianPackage} " +
               $"(apt-get install {debianPackage}).{(string.IsNullOrEmpty(detail) ? "" : " " + detail)}")
    {
        Library = library;
        DebianPackage = debianPackage;
    }

    /// <summary>File name of the missing library.</summary>
    public string Library { get; }

    /// <summary>Debian package that provides it.</summary>
    public string DebianPackage { get; }
}
