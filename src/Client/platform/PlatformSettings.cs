using Engine.Core;
using Engine.Serialization;

namespace Tavrin;

/// <summary>
/// The platform bridges' settings, read from "platform_settings.json" in the persistent data
/// folder (missing file or keys: empty values). They hold what must not be built into the
/// program: the desktop channel's account, the game-hall pipe key, the image picker's answer.
/// Secrets read here are never logged.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform_settings.json";

    private static PlatformSettings? current;

    /// <summary>The desktop channel's account.</summary>
    public Account channel = new();

    /// <summary>The game hall's pipe key (its first 16 bytes are the cipher key).</summary>
    public string pipeKey = string.Empty;

    /// <summary>The picture the desktop image picker answers with.</summary>
    public string imagePickerPath = string.Empty;

    /// <summary>The settings of this run, read once (from the persistent folder of the time).</summary>
    public static PlatformSettings Current => current ??= Read(Path.Combine(Application.PersistentDataPath, FileName));

    /// <summary>Reads a settings file; a missing or unreadable one gives the empty settings (logged without its content).</summary>
    public static PlatformSettings Read(string path)
    {
        try
        {
            if (!File.Exists(path))
                return new PlatformSettings();
            if (PlainJson.TryFromJson<PlatformSettings>(File.ReadAllText(path), out var read, out _) && read is not null)
            {
                read.channel ??= new Account();
                read.pipeKey ??= string.Empty;
                read.imagePickerPath ??= string.Empty;
                return read;
            }
            Log.Error("PlatformSettings: " + path + " is not a valid settings file; the empty settings apply");
        }
        catch (IOException e)
        {
            Log.Error("PlatformSettings: " + path + " could not be read: " + e.Message);
        }
        return new PlatformSettings();
    }

    /// <summary>Uses these settings (tests), or reads the file again on next use when null.</summary>
    public static void Use(PlatformSettings? settings) => current = settings;

    /// <summary>A channel account: who logs in and with which token.</summary>
    [Serializable]
    public sealed class Account
    {
        public string accountId = string.Empty;
        public string token = string.Empty;
        public string userName = string.Empty;
    }
}
