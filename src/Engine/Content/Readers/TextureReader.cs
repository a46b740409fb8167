using StbImageSharp;

namespace Engine.Content.Readers;

/// <summary>PNG, JPEG, TGA and BMP images become decoded RGBA <see cref="ImageData"/>; one whose header claims more than the device's largest texture is refused first.</summary>
internal sealed class TextureReader : IAssetReader
{
    public string Kind => "Texture2D";
    public Type AssetType => typeof(ImageData);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".png", ".jpg", ".jpeg", ".tga", ".bmp" };
    public bool NeedsMainThread => false;

    public object Read(AssetSource source)
    {
        if (ImageData.CheckHeader(source.Data) is { } refused)
            throw new InvalidDataException(refused);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(source.Data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a decodable image ({e.Message})");
        }
        return new ImageData(image.Width, image.Height, image.Data);
    }
}
