namespace ContentBuilder;

/// <summary>The stored form of the bundle file list "file_json.txt".</summary>
[Serializable]
public sealed class BundleFileList
{
    public const string FileName = "file_json.txt";

    public List<Entry> datas = new();

    /// <summary>One bundle: name, file size and lower-case hex MD5.</summary>
    [Serializable]
    public sealed class Entry
    {
        public string bundleName = string.Empty;
        public int size;
        public string md5 = string.Empty;
    }
}
