namespace Tavrin;

/// <summary>Names the asset type an authored <see cref="AssetID"/> field must refer to; read by authoring tools only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetTypeAttribute : Attribute
{
    public AssetTypeAttribute(Type assetType)
    {
        AssetType = assetType;
    }

    public Type AssetType { get; }
}
