namespace Tavrin;

public static partial class StreamingAssets
{
    /// <summary>
    /// The packed-file manifest: whether stored names differ from logical paths, the leading bytes of
    /// every other packed file, and the path map (logical path to stored name, in manifest order).
    /// The two lists are the stored form; after reading only <see cref="pathMap"/> is kept.
    /// </summary>
    [Serializable]
    public sealed class Data
    {
        public bool usePathMap;
        public int byteOffset;
        public List<string> _pathMapKeys = new();
        public List<string> _pathMapValues = new();

        /// <summary>Logical path to stored name; enumerates in manifest order (entries are only removed, never added, after it is built).</summary>
        [NonSerialized]
        public Dictionary<string, string> pathMap = new(StringComparer.Ordinal);

        /// <summary>Pairs the lists by position up to the shorter one (the first of a repeated key wins), then empties them.</summary>
        public void BuildPathMap()
        {
            pathMap = new Dictionary<string, string>(StringComparer.Ordinal);
            var keys = _pathMapKeys ?? new List<string>();
            var values = _pathMapValues ?? new List<string>();
            int count = Math.Min(keys.Count, values.Count);
            for (int i = 0; i < count; i++)
                if (keys[i] is not null && values[i] is not null)
                    pathMap.TryAdd(keys[i], values[i]);
            _pathMapKeys = new List<string>();
            _pathMapValues = new List<string>();
        }

        /// <summary>The writing step: fills the lists from <see cref="pathMap"/> in its order.</summary>
        public void FillLists()
        {
            _pathMapKeys = pathMap.Keys.ToList();
            _pathMapValues = pathMap.Values.ToList();
        }
    }
}
