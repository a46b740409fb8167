namespace Game;

public sealed partial class ShaderHolder
{
    /// <summary>The shader bundle's name table: asset name per shader name; the first record of a name wins.</summary>
    [Serializable]
    public sealed class BundleMap
    {
        public List<Data> data = new();

        [NonSerialized]
        public Dictionary<string, Data> shaderNameLookup = new(StringComparer.Ordinal);

        internal void BuildLookup()
        {
            shaderNameLookup = new Dictionary<string, Data>(StringComparer.Ordinal);
            foreach (var record in data ?? new List<Data>())
                if (record?.shaderName is not null)
                    shaderNameLookup.TryAdd(record.shaderName, record);
        }

        [Serializable]
        public sealed class Data
        {
            public string assetName = string.Empty;
            public string shaderName = string.Empty;
        }
    }
}
