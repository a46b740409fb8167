using StbImageSharp;

namespace Engine.Content.Readers;

/// <summary>PNG, JPEG, TGA and BMP images become decoded RGBA <see cref="ImageData"/>; one whose header claims more than the device's largest texture is refused first.</summary>
internal sealed class TextureReader : IAssetReader
{
    public string Kind => "Texture2D";
    public Type AssetType => typeof(ImageData);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".png", ".jpg", ".jpeg", ".tga", ".bmp" };
    public bool NeedsMainThread => false;

    public object Read(AssetSource source) => Decode(source.Data);

    /// <summary>Decodes an encoded image to RGBA; bad or oversized images throw <see cref="InvalidDataException"/>.</summary>
    internal static ImageData Decode(byte[] data)
    {
        if (ImageData.CheckHeader(data) is { } refused)
            throw new InvalidDataException(refused);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a decodable image ({e.Message})");
        }
        return new ImageData(image.Width, image.Height, image.Data);
    }
}
