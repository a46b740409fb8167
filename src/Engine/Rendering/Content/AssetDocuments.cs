using Engine.Content;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>Reads the JSON documents of the rendering room's bundle entries.</summary>
internal static class AssetDocuments
{
    public static T Parse<T>(AssetSource source) where T : class
    {
        if (!PlainJson.TryFromJson<T>(PlainJson.DecodeUtf8(source.Data), out var doc, out var error) || doc is null)
            throw new InvalidDataException("not a valid document: " + (error ?? "empty"));
        return doc;
    }

    /// <summary>The program's shader of that name; a bundle can only name one, never bring one.</summary>
    public static Shader FindShader(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException("no shader is named");
        return Shader.Find(name) ?? throw new InvalidDataException($"the program has no shader named '{name}'");
    }
}
