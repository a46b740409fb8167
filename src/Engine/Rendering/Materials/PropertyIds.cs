namespace Engine.Rendering;

/// <summary>
/// The process-wide numbering of shader property names: one id per distinct name, stable for
/// the whole run, never reused.
/// </summary>
internal static class PropertyIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            ByName.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : "";
    }
}
