namespace Game;

/// <summary>
/// What the shader holder needs of the rendering room: the shader asset type to load from the
/// shader bundle and the engine's look-up of a built-in shader by name.
/// </summary>
public interface IShaderLookup
{
    Type ShaderType { get; }

    /// <summary>The built-in shader of that name, or null.</summary>
    object? FindBuiltin(string name);
}
