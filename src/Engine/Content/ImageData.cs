namespace Engine.Content;

/// <summary>
/// A decoded texture image: RGBA, 8 bits a channel, rows from the top. The rendering room makes
/// its textures from it.
/// </summary>
public sealed class ImageData : ContentAsset
{
    public ImageData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, R, G, B, A, the top row first.</summary>
    public byte[] Pixels { get; private set; }

    protected override void OnUnload() => Pixels = Array.Empty<byte>();
}
