using System.Numerics;

namespace Engine.Rendering;

/// <summary>A table of typed shader values by property id; the store of materials, blocks and globals.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    public int Count => _values.Count;

    /// <summary>Rises with every change, so cached draw data knows when to refresh.</summary>
    public int Version { get; private set; }

    public void Set(int id, in PropertyValue value)
    {
        _values[id] = value;
        Version++;
    }

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Has(int id) => _values.ContainsKey(id);

    public bool Remove(int id)
    {
        if (!_values.Remove(id)) return false;
        Version++;
        return true;
    }

    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
        Version++;
    }

    public float GetFloat(int id, float fallback = 0f) => TryGet(id, out var v) && v.Type is ShaderValueKind.Float or ShaderValueKind.Int ? v.Vector.X : fallback;

    public Vector4 GetVector(int id, Vector4 fallback) => TryGet(id, out var v) && v.Type is ShaderValueKind.Vector or ShaderValueKind.Color ? v.Vector : fallback;

    public IEnumerable<KeyValuePair<int, PropertyValue>> Entries => _values;
}
