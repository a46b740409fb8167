using Raylib_cs;

namespace TestKit;

/// <summary>Pixels of a PNG file, read with the image loader the engine already carries.</summary>
public sealed class PngPixels
{
    private readonly Color[] _pixels;

    public PngPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidOperationException("Not an image: " + path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            _pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    _pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top-left, as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var c = _pixels[y * Width + x];
            return (c.R, c.G, c.B, c.A);
        }
    }
}
