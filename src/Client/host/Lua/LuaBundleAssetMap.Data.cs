using Engine.Core;

namespace Game;

public sealed partial class LuaBundleAssetMap
{
    /// <summary>
    /// Script name -> bundle name, stored as two parallel lists. After reading, the pairs move
    /// into the dictionary and the lists are emptied; pairs beyond the shorter list are dropped.
    /// </summary>
    [Serializable]
    public sealed class Data
    {
        private readonly Dictionary<string, string> map = new();

        public List<string> _mapKeys = new();
        public List<string> _mapValues = new();

        /// <summary>The distinct bundle names in first-seen order.</summary>
        [NonSerialized]
        public List<string> BundleNames = new();

        internal static Data Empty() => new();

        public int Count => map.Count;

        public bool TryGetValue(string scriptName, out string bundleName) => map.TryGetValue(scriptName ?? string.Empty, out bundleName!);

        /// <summary>Fills the lists from the dictionary, for writing.</summary>
        public void OnBeforeSerialize()
        {
            _mapKeys = new List<string>(map.Count);
            _mapValues = new List<string>(map.Count);
            foreach (var pair in map)
            {
                _mapKeys.Add(pair.Key);
                _mapValues.Add(pair.Value);
            }
        }

        /// <summary>
        /// Moves the read pairs into the dictionary. A pair with an empty key or value is kept and
        /// logged; a null key or a key already present is logged and skipped (the first pair stays).
        /// </summary>
        internal void Rebuild()
        {
            BundleNames = new List<string>();
            map.Clear();
            int count = Math.Min(_mapKeys?.Count ?? 0, _mapValues?.Count ?? 0);
            for (int i = 0; i < count; i++)
            {
                var key = _mapKeys![i];
                var value = _mapValues![i];
                if (key is null || map.ContainsKey(key))
                {
                    Log.Error($"ERROR Key==={key},value={value}: {(key is null ? "no key" : "the key is listed twice")}, the pair is skipped");
                    continue;
                }
                if (value is not null && !BundleNames.Contains(value))
                    BundleNames.Add(value);
                map[key] = value ?? string.Empty;
                if (key.Length == 0 || string.IsNullOrEmpty(value))
                    Log.Error(string.Format("ERROR Key==={0},value={1}", key, value));
            }
            _mapKeys = new List<string>();
            _mapValues = new List<string>();
        }
    }
}
