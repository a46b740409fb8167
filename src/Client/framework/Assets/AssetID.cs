using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Names one asset inside one bundle. Empty when either name is absent or empty; equal when both
/// names are equal by ordinal comparison (an absent name equals only an absent name). Text form
/// "bundle: asset". The hash combines both names consistently with that equality.
/// </summary>
[LuaClass]
[Serializable]
public struct AssetID : IEquatable<AssetID>
{
    public string bundleName;
    public string assetName;

    public AssetID(string bundleName, string assetName)
    {
        this.bundleName = bundleName;
        this.assetName = assetName;
    }

    public static AssetID Empty { get; } = new(string.Empty, string.Empty);

    public readonly string BundleName => bundleName;

    public readonly string AssetName => assetName;

    public readonly bool IsEmpty => string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName);

    public readonly bool Equals(AssetID other) =>
        string.Equals(bundleName, other.bundleName, StringComparison.Ordinal) && string.Equals(assetName, other.assetName, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is AssetID other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(bundleName is null ? 0 : StringComparer.Ordinal.GetHashCode(bundleName), assetName is null ? 0 : StringComparer.Ordinal.GetHashCode(assetName));

    public static bool operator ==(AssetID a, AssetID b) => a.Equals(b);

    public static bool operator !=(AssetID a, AssetID b) => !a.Equals(b);

    public override readonly string ToString() => bundleName + ": " + assetName;
}
