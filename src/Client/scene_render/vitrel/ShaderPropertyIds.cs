using Engine.Rendering;

namespace Vitrel;

/// <summary>The one cache from shader property name to the renderer's property id; never pruned.</summary>
public static class ShaderPropertyIds
{
    internal static readonly Dictionary<string, int> lookup = new();

    /// <summary>The id of a name, asked of the renderer once per distinct name. A null name is a null-argument error.</summary>
    public static int Get(string name)
    {
        if (!lookup.TryGetValue(name, out int id))
        {
            id = Shader.PropertyToID(name);
            lookup.Add(name, id);
        }
        return id;
    }
}
