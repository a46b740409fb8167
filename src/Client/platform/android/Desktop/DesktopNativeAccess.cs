using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// Desktop stand-ins for "com.tavrin.nativeaccess": identifiers from the machine (a digest of
/// /etc/machine-id, a GUID kept in the persistent folder), the battery from
/// /sys/class/power_supply (100 without one), the product name from the program's assembly, an
/// image picker that answers with the path of the platform settings, and local notifications
/// kept in a JSON file and shown as in-window dialogs when due (<see cref="DesktopNotifications"/>).
/// </summary>
public static class DesktopNativeAccess
{
    public const string UuidFileName = "device_uuid.txt";

    public static void Install()
    {
        JavaVM.Register(new JavaClass("com.tavrin.nativeaccess.DeviceTool")
            .DefineStatic("getUniqueID", _ => UniqueId())
            .DefineStatic("getUUID", _ => Uuid())
            .DefineStatic("getBatteryLevel", _ => BatteryLevel("/sys/class/power_supply")));

        var application = new JavaClass("com.tavrin.nativeaccess.ApplicationNative");
        JavaVM.Register(application
            .DefineConstructor(_ => new JavaObject(application))
            .DefineStatic("getProductName", _ => ProductName()));

        JavaVM.Register(new JavaClass("com.tavrin.nativeaccess.ImagePicker")
            .DefineStatic("pickFromCamera", Pick)
            .DefineStatic("pickFromPhoto", Pick));

        DesktopNotifications.Install();
    }

    private static object? Pick(object?[] args)
    {
        string path = PlatformSettings.Current.imagePickerPath;
        if (args.Length > 2 && args[2] is JavaProxy listener)
            JavaVM.JavaThread.Call(listener, "onPick", path, path);
        return null;
    }

    private static string UniqueId()
    {
        string source = Environment.MachineName;
        try
        {
            if (File.Exists("/etc/machine-id"))
                source = File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (IOException)
        {
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("device:" + source)));
    }

    private static readonly Lock uuidGate = new();

    private static string Uuid()
    {
        string path = Path.Combine(Application.PersistentDataPath, UuidFileName);
        lock (uuidGate)
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept))
                return kept.ToString();
            var made = Guid.NewGuid().ToString();
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.WriteAllText(path, made);
            return made;
        }
    }

    /// <summary>The first battery's capacity in percent under the folder, or 100 when there is none.</summary>
    internal static int BatteryLevel(string powerSupplyFolder)
    {
        try
        {
            if (!Directory.Exists(powerSupplyFolder))
                return 100;
            foreach (var dir in Directory.GetDirectories(powerSupplyFolder).Order(StringComparer.Ordinal))
            {
                string typeFile = Path.Combine(dir, "type"), capacityFile = Path.Combine(dir, "capacity");
                if (File.Exists(typeFile) && File.ReadAllText(typeFile).Trim() == "Battery" && File.Exists(capacityFile)
                    && int.TryParse(File.ReadAllText(capacityFile).Trim(), out int level))
                    return Math.Clamp(level, 0, 100);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 100;
    }

    private static string ProductName()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DesktopNativeAccess).Assembly;
        string name = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name ?? "client";
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? assembly.GetName().Version?.ToString();
        return version is null ? name : name + " " + version;
    }
}
