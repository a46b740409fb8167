/*
 * Resolves a stored name to a shader through AssetDocuments, which throws InvalidDataException
 * when the name is empty or unknown; unlike the mesh and material readers, it does not ask for the
 * main thread.
 */
using Engine.Content;

namespace Engine.Rendering;

/// <summary>Shader entries (".shader") name one of the program's shaders.</summary>
internal sealed class ShaderReferenceReader : IAssetReader
{
    public string Kind => "Shader";
    public Type AssetType => typeof(Shader);
    public IReadOnlyList<string> Extensions { get; } = [".shader"];
    public bool NeedsMainThread => false;

    public object Read(AssetSource source) => AssetDocuments.FindShader(AssetDocuments.Parse<ShaderReferenceDocument>(source).name);
}
