using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Scripting;
using Engine.Serialization;
using Tavrin;

namespace Game;

/// <summary>
/// The package information ("PackageInfo.txt" among the packed files, read once per process) and
/// the current init-query record, which the scripts can read.
/// </summary>
[LuaClass]
public sealed partial class WebGLPkgInfo : SingletonT<WebGLPkgInfo>
{
    public const string PackageInfoFileName = "PackageInfo.txt";

    private static PackageInfoData? pkgInfoData;
    private static string? deviceUnique;

    /// <summary>The current init-query record; null until the first <see cref="SetJsonStr"/>.</summary>
    [LuaHide]
    public Data? data;

    /// <summary>The package information: the packed file's record, or the defaults when the file is missing or unreadable.</summary>
    public static PackageInfoData PkgInfoData => pkgInfoData ??= ReadPackageInfo();

    /// <summary>The current init-query record.</summary>
    public Data? Info => data;

    /// <summary>This machine's identifier: a digest of the system's machine id (or its name).</summary>
    public static string DeviceUnique => deviceUnique ??= ComputeDeviceUnique();

    /// <summary>Parses the text as a new record and makes it current (the previous record object is left as it was).</summary>
    public void SetJsonStr(string jsonStr)
    {
        data = PlainJson.FromJson<Data>(jsonStr ?? string.Empty);
    }

    private static PackageInfoData ReadPackageInfo()
    {
        if (!StreamingAssets.Existed(PackageInfoFileName))
            return new PackageInfoData();
        var bytes = StreamingAssets.ReadAllBytes(PackageInfoFileName) ?? [];
        if (PlainJson.TryFromJson<PackageInfoData>(PlainJson.DecodeUtf8(bytes), out var parsed, out var error) && parsed is not null)
            return parsed;
        Log.Error($"WebGLPkgInfo: {PackageInfoFileName} could not be read, the defaults apply: {error}");
        return new PackageInfoData();
    }

    private static string ComputeDeviceUnique()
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
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>Forgets the package information so the next use reads it again (tests switch packed folders).</summary>
    internal static void ResetPackageInfo() => pkgInfoData = null;

    /// <summary>Uses the record instead of the packed file's (tests).</summary>
    internal static void UsePackageInfo(PackageInfoData record) => pkgInfoData = record;
}
