/*
 * Turns a parsed material document into a live material in one pass. The shader is resolved first,
 * because the material is built from it; then keywords and values go on in document order, so a
 * repeated property name is set again by the later entry. Bad entries raise InvalidDataException
 * partway, and the half-filled material is then not returned.
 */
using System.Numerics;
using Engine.Content;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>Material documents (".mat") become materials; their textures are image assets of the same bundle.</summary>
internal sealed class MaterialAssetReader : IAssetReader
{
    public string Kind => "Material";
    public Type AssetType => typeof(Material);
    public IReadOnlyList<string> Extensions { get; } = [".mat"];
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var doc = AssetDocuments.Parse<MaterialDocument>(source);
        var material = new Material(AssetDocuments.FindShader(doc.shader)) { Name = source.ShortName, RenderQueue = doc.renderQueue };
        material.ShaderKeywords = doc.keywords;
        foreach (var v in doc.values)
        {
            if (string.IsNullOrEmpty(v.name)) throw new InvalidDataException("a value has no property name");
            // The kind decides both how many numbers are required and which setter receives them;
            // kinds match exactly, so "Float" falls to the default case and throws.
            switch (v.type)
            {
                case "float": material.SetFloat(v.name, Number(v, 1)[0]); break;
                // Numbers are stored as floats, so the cast drops any fraction toward zero: 2.9
                // becomes 2 and -2.9 becomes -2.
                case "int": material.SetInt(v.name, (int)Number(v, 1)[0]); break;
                case "color": { var c = Number(v, 4); material.SetColor(v.name, new Color(c[0], c[1], c[2], c[3])); break; }
                case "vector": { var c = Number(v, 4); material.SetVector(v.name, new Vector4(c[0], c[1], c[2], c[3])); break; }
                case "matrix":
                    {
                        var m = Number(v, 16);
                        // The 16 numbers fill the matrix row by row, so m[12], m[13] and m[14]
                        // land in M41, M42 and M43, the translation for row vectors.
                        material.SetMatrix(v.name, new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]));
                        break;
                    }
                case "texture": material.SetTexture(v.name, Texture(source, v)); break;
                default: throw new InvalidDataException($"value '{v.name}' has the unknown kind '{v.type}'");
            }
        }
        return material;
    }

    /// <summary>
    /// Returns the entry's own array, not a copy, once its length matches exactly; a "color" with 3
    /// numbers is refused rather than given a default alpha.
    /// </summary>
    private static float[] Number(MaterialValueDocument v, int count) =>
        v.value.Length == count ? v.value : throw new InvalidDataException($"value '{v.name}' needs {count} numbers, has {v.value.Length}");

    private static Texture2D? Texture(AssetSource source, MaterialValueDocument v)
    {
        // An empty name is allowed and sets the property to null, whereas a name the bundle cannot
        // supply is an error.
        if (string.IsNullOrEmpty(v.texture)) return null;
        var image = source.Bundle.LoadAsset<ImageData>(v.texture)
            ?? throw new InvalidDataException($"value '{v.name}' names the image '{v.texture}', which the bundle lacks");
        return Texture2D.FromImage(image, v.texture);
    }
}
