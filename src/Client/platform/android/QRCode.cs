using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using QRCoder;

namespace Tavrin;

/// <summary>QR-code textures for UI raw images: black modules on white, with the code's quiet zone, scaled to the texture.</summary>
[LuaClass]
public sealed class QRCode
{
    private QRCode()
    {
    }

    /// <summary>Fills a new texture of the image's size with the code of the text; a text shorter than 2 characters only logs "生成二维码失败".</summary>
    public static void SetQRTexture(RawImage image, string text)
    {
        if (text is null || text.Length < 2)
        {
            Log.Error("生成二维码失败");
            return;
        }
        if (image is null || !image) throw new ArgumentNullException(nameof(image), "SetQRTexture needs a raw image");
        var size = image.rectTransform.Rect.Size;
        int width = (int)size.X, height = (int)size.Y;
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Encode(text, width, height));
        texture.Apply();
        image.texture = texture;
    }

    /// <summary>width × height colours of the code, row by row from the texture's bottom row up (so it shows upright).</summary>
    [LuaHide]
    public static Color32[] Encode(string text, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text ?? string.Empty, QRCodeGenerator.ECCLevel.M);
        var modules = data.ModuleMatrix;
        int size = modules.Count;
        var pixels = new Color32[(long)width * height];
        var dark = new Color32(0, 0, 0, 255);
        var light = new Color32(255, 255, 255, 255);
        for (int y = 0; y < height; y++)
        {
            int row = (int)((long)(height - 1 - y) * size / height);
            for (int x = 0; x < width; x++)
                pixels[(long)y * width + x] = modules[row][(int)((long)x * size / width)] ? dark : light;
        }
        return pixels;
    }
}
