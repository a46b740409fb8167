using StbImageSharp;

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

    private static volatile int _maxSize = 16384;

    /// <summary>
    /// Largest width or height an image may claim (the graphics device's maximum texture size;
    /// the rendering room sets it when a device is installed). Read from any thread.
    /// </summary>
    public static int MaxSize
    {
        get => _maxSize;
        set => _maxSize = Math.Max(1, value);
    }

    /// <summary>
    /// Reads only the image's header; the reason when it is no image or claims a width or height
    /// above <see cref="MaxSize"/> (such an image is refused before anything is decoded), else null.
    /// </summary>
    public static string? CheckHeader(byte[] data)
    {
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"not a decodable image ({e.Message})";
        }
        if (info is not { } header)
            return "not a decodable image (unknown header)";
        int max = MaxSize;
        if (header.Width <= 0 || header.Height <= 0 || header.Width > max || header.Height > max)
            return $"the image claims {header.Width}x{header.Height} pixels, more than the device's largest texture ({max}x{max})";
        if ((long)header.Width * header.Height * 4 > Array.MaxLength)
            return $"the image claims {header.Width}x{header.Height} pixels, more than one array can hold";
        return null;
    }
}
