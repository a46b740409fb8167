using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A texture made from code or decoded from PNG/JPG bytes. Pixel (0, 0) is the bottom-left one;
/// rows run bottom-up. Changes reach the device on <see cref="Apply"/>.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        int count = PixelCount(width, height);
        Width = width;
        Height = height;
        Format = format;
        _pixels = new Color32[count];
        Array.Fill(_pixels, new Color32(255, 255, 255, 255));
    }

    public TextureFormat Format { get; }

    /// <summary>The CPU-side pixels the device uploads.</summary>
    internal Color32[] Pixels => _pixels;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        for (int i = 0; i < pixels.Length; i++) _pixels[i] = pixels[i];
    }

    /// <summary>Marks the pixels for upload; the device sends them before the texture's next use.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG or JPG; false (texture unchanged) for other bytes.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || !ImageCodec.TryDecode(data, out int w, out int h, out var px)) return false;
        Width = w;
        Height = h;
        _pixels = px;
        Apply();
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, _pixels);

    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(Width, Height, _pixels, quality);

    /// <summary>
    /// Copies a rectangle of the active render target (<see cref="RenderTexture.Active"/>, or the
    /// screen) into this texture at (destX, destY). Rows are counted from the bottom.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int w = (int)source.Width, h = (int)source.Height;
        var read = Graphics.Device.ReadPixels((int)source.X, (int)source.Y, w, h);
        for (int y = 0; y < h; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= (uint)Height) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x;
                if ((uint)tx < (uint)Width) _pixels[ty * Width + tx] = read[y * w + x];
            }
        }
    }

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return y * Width + x;
    }

    protected internal override EngineObject CloneAsset()
    {
        var t = new Texture2D(Width, Height, Format) { Name = Name, FilterMode = FilterMode, WrapMode = WrapMode };
        t.SetPixels32(_pixels);
        return t;
    }

    /// <summary>A texture of a decoded image (whose rows run from the top).</summary>
    public static Texture2D FromImage(Engine.Content.ImageData image, string? name = null)
    {
        var t = new Texture2D(image.Width, image.Height) { Name = name ?? image.Name };
        var src = image.Pixels;
        for (int y = 0; y < image.Height; y++)
        {
            int row = (image.Height - 1 - y) * image.Width * 4;
            for (int x = 0; x < image.Width; x++, row += 4)
                t._pixels[y * image.Width + x] = new Color32(src[row], src[row + 1], src[row + 2], src[row + 3]);
        }
        t.Apply();
        return t;
    }

    /// <summary>Plain textures shaders fall back to: "white", "black", "grey", "bump".</summary>
    public static Texture2D Plain(string name) => PlainTextures.Get(name);
}
