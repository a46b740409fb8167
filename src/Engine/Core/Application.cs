namespace Engine.Core;

/// <summary>The running program: its folders, frame rate, arguments and quitting.</summary>
public static class Application
{
    private static string _persistentDataPath = DefaultPersistentDataPath();
    private static string _packedFilesPath = Path.Combine(AppContext.BaseDirectory, "Packed");

    /// <summary>Folder for data that outlives the process (cache, logs, saves).</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath;
        set => _persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>Folder of the files packed with the program (read only).</summary>
    public static string PackedFilesPath
    {
        get => _packedFilesPath;
        set => _packedFilesPath = Path.GetFullPath(value);
    }

    /// <summary>Folder of the program itself.</summary>
    public static string DataPath => AppContext.BaseDirectory.TrimEnd('/');

    /// <summary>The command-line arguments the player did not use itself.</summary>
    public static IReadOnlyList<string> CommandLineArgs { get; set; } = Array.Empty<string>();

    public static string Version { get; set; } = "1.0.0";

    /// <summary>The maker and the product as the application's settings name them.</summary>
    public static string CompanyName { get; set; } = "DefaultCompany";
    public static string ProductName { get; set; } = "Host";

    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    /// <summary>True when the player drives a window and graphics device; false when headless.</summary>
    public static bool HasGraphicsDevice { get; set; }

    public static bool IsQuitting => World.Current.QuitRequested;

    /// <summary>Asks the player to end after the current frame.</summary>
    public static void Quit() => World.Current.RequestQuit();

    /// <summary>
    /// Asked at the end of the frame in which <see cref="Quit"/> was called (or the window was
    /// closed): a handler that returns false cancels that quit.
    /// </summary>
    public static event Func<bool> WantsToQuit
    {
        add => World.Current.AddWantsToQuitHandler(value);
        remove => World.Current.RemoveWantsToQuitHandler(value);
    }

    /// <summary>Raised once while the world shuts down, after OnApplicationQuit.</summary>
    public static event Action Quitting
    {
        add => World.Current.AddQuittingHandler(value);
        remove => World.Current.RemoveQuittingHandler(value);
    }

    private static string DefaultPersistentDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "client-host-data");
        return Path.Combine(baseDir, "client-host");
    }
}
