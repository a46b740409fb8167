/*
 * Converts between encoded image bytes and Color32 arrays, turning the rows over on the way
 * because the image library works top-down. TryDecode flips while reading; both encoders flip
 * through TopDown and share Encode, which collects the output in memory.
 */
using Engine.Maths;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>PNG and JPG reading and writing of RGBA pixels (rows bottom-up, as textures keep them).</summary>
internal static class ImageCodec
{
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels)
    {
        width = height = 0;
        pixels = [];
        // A non-null result from the header check refuses the data before the decoder runs.
        if (Engine.Content.ImageData.CheckHeader(data) is not null)
            return false;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            pixels = new Color32[width * height];
            for (int y = 0; y < height; y++)
            {
                // Starts at the mirrored row, four bytes per pixel: in an image 3 high, y = 0
                // reads source row 2.
                int src = (height - 1 - y) * width * 4;
                for (int x = 0; x < width; x++, src += 4)
                    pixels[y * width + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
            }
            return true;
        }
        catch (Exception)
        {
            // Any decoder exception becomes false, so callers should use the out values only on
            // true.
            return false;
        }
    }

    public static byte[] EncodePng(int width, int height, Color32[] pixels) =>
        Encode((w, s) => w.WritePng(TopDown(width, height, pixels), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s));

    /// <summary>
    /// Quality is clamped to 1..100, so 0 encodes as 1. JPG stores no alpha.
    /// </summary>
    public static byte[] EncodeJpg(int width, int height, Color32[] pixels, int quality) =>
        Encode((w, s) => w.WriteJpg(TopDown(width, height, pixels), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, Math.Clamp(quality, 1, 100)));

    private static byte[] Encode(Action<ImageWriter, Stream> write)
    {
        using var ms = new MemoryStream();
        write(new ImageWriter(), ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Needs at least width * height pixels; the array passed in is left unchanged.
    /// </summary>
    private static byte[] TopDown(int width, int height, Color32[] pixels)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int dst = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                var p = pixels[y * width + x];
                bytes[dst] = p.R;
                bytes[dst + 1] = p.G;
                bytes[dst + 2] = p.B;
                bytes[dst + 3] = p.A;
            }
        }
        return bytes;
    }
}
