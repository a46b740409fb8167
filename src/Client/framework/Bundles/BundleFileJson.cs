namespace Tavrin;

/// <summary>The stored form of the bundle file list "file_json.txt": one entry per bundle.</summary>
[Serializable]
public sealed class BundleFileJson
{
    public List<BundleFileInfo.Data> datas = new();
}
