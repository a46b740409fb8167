using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Small textures made from code for the diagnostics overlay: plain colours, grey levels, a dot,
/// quarter squares and a diagonal cross. 32-bit with alpha, clamped; 1 x 1 textures use point
/// filtering, size x size ones bilinear. Pixel y grows upwards. Each call makes a new texture
/// that belongs to the caller. Main thread only.
/// </summary>
public static class TextureMaker
{
    public static Texture2D Monochromatic(Color color) => Make(1, FilterMode.Point, (_, _) => color);

    public static Texture2D Gray(float gray) => Monochromatic(new Color(gray, gray, gray, 1f));

    public static Texture2D Monochromatic(int size, Color color) => Make(size, FilterMode.Bilinear, (_, _) => color);

    public static Texture2D Gray(int size, float gray) => Monochromatic(size, new Color(gray, gray, gray, 1f));

    public static Texture2D Dot(int size, Color fg, Color bg)
    {
        int half = size / 2;
        return Make(size, FilterMode.Bilinear, (x, y) => (x - half) * (x - half) + (y - half) * (y - half) < half * half ? fg : bg);
    }

    public static Texture2D CornerTopLeft(int size, Color fg, Color bg)
    {
        int half = size / 2;
        return Make(size, FilterMode.Bilinear, (x, y) => x < half && y > half ? fg : bg);
    }

    public static Texture2D CornerTopRight(int size, Color fg, Color bg)
    {
        int half = size / 2;
        return Make(size, FilterMode.Bilinear, (x, y) => x > half && y > half ? fg : bg);
    }

    public static Texture2D CornerBottomLeft(int size, Color fg, Color bg)
    {
        int half = size / 2;
        return Make(size, FilterMode.Bilinear, (x, y) => x < half && y < half ? fg : bg);
    }

    public static Texture2D CornerBottomRight(int size, Color fg, Color bg)
    {
        int half = size / 2;
        return Make(size, FilterMode.Bilinear, (x, y) => x > half && y < half ? fg : bg);
    }

    public static Texture2D Cross(int size, int thickness, Color fg, Color bg) =>
        Make(size, FilterMode.Bilinear, (x, y) => Math.Abs(x - y) <= thickness || Math.Abs(x + y - size) <= thickness ? fg : bg);

    private static Texture2D Make(int size, FilterMode filter, Func<int, int, Color> pixel)
    {
        var texture = new Texture2D(size, size, TextureFormat.RGBA32)
        {
            FilterMode = filter,
            WrapMode = TextureWrapMode.Clamp,
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, pixel(x, y));
        texture.Apply();
        return texture;
    }
}
