/*
 * Checks the pixels, size and sampling settings of the textures TextureMaker generates, and the
 * saving of a camera's target as PNG. Pixel checks use two fixed colours, so each case only has to
 * say foreground or background.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class TextureMakerTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private static readonly Color Fg = Color.Red;
    private static readonly Color Bg = Color.Blue;

    /// <summary>
    /// The textures and the camera work on a null graphics device, so no real one is needed.
    /// </summary>
    public TextureMakerTests() => Graphics.UseDevice(new NullGraphicsDevice());

    public void Dispose() => world.Dispose();

    private static void AssertPixels(Texture2D t, params (int X, int Y, bool Fg)[] cases)
    {
        foreach (var (x, y, fg) in cases)
            Assert.True(t.GetPixel(x, y) == (fg ? Fg : Bg), $"pixel ({x}, {y}) should be {(fg ? "fg" : "bg")}");
    }

    [Fact]
    public void OneByOneTexturesArePointFilteredAndClamped()
    {
        var gray = TextureMaker.Gray(0.5f);
        Assert.Equal((1, 1, FilterMode.Point, TextureWrapMode.Clamp), (gray.Width, gray.Height, gray.FilterMode, gray.WrapMode));
        // 0.5 x 255 = 127.5, stored as 128.
        Assert.Equal(new Color32(128, 128, 128, 255), gray.GetPixel32(0, 0)); // 8 bits per channel
        var big = TextureMaker.Monochromatic(3, Fg);
        Assert.Equal(FilterMode.Bilinear, big.FilterMode);
        Assert.All(big.GetPixels32(), p => Assert.Equal((Color32)Fg, p));
    }

    [Fact]
    public void DotCornersAndCrossPaintTheirPixels()
    {
        AssertPixels(TextureMaker.Dot(4, Fg, Bg), (2, 2, true), (1, 2, true), (0, 2, false), (0, 0, false));
        // Pixel y counts from the bottom, so in a 5 pixel texture the top corners are at y 3 and
        // the bottom ones at y 1, one pixel in from the edge.
        AssertPixels(TextureMaker.CornerTopLeft(5, Fg, Bg), (1, 3, true), (2, 3, false), (1, 2, false));
        AssertPixels(TextureMaker.CornerTopRight(5, Fg, Bg), (3, 3, true), (2, 3, false), (3, 2, false));
        AssertPixels(TextureMaker.CornerBottomLeft(5, Fg, Bg), (1, 1, true), (1, 2, false), (2, 1, false));
        AssertPixels(TextureMaker.CornerBottomRight(5, Fg, Bg), (3, 1, true), (2, 1, false), (3, 2, false));
        // Both diagonals are painted: (3, 3) has x equal to y and (3, 5) has x + y = 8, while (3,
        // 4) lies between them.
        AssertPixels(TextureMaker.Cross(8, 0, Fg, Bg), (3, 3, true), (3, 5, true), (3, 4, false));
    }

    [Fact]
    public void ACameraTargetIsSavedAsPngAndFailuresReturnFalse()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera has no target texture yet, so there is nothing to save.
        Assert.False(cam.SaveRenderTextureAsPNG(Path.Combine(Path.GetTempPath(), "never.png")));

        cam.TargetTexture = new RenderTexture(8, 4);
        cam.BackgroundColor = Color.Green;
        cam.Render();
        var path = Path.Combine(Path.GetTempPath(), $"cam-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(cam.SaveRenderTextureAsPNG(path));
            // Loading replaces the 1 x 1 size with that of the image, so 8 x 4 proves what was
            // written.
            var back = new Texture2D(1, 1);
            Assert.True(back.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((8, 4), (back.Width, back.Height));
        }
        finally
        {
            File.Delete(path);
        }
        // The folder doesn't exist, so writing fails. That must come back as false, not as an
        // exception, and no render texture may be left active.
        Assert.False(cam.SaveRenderTextureAsPNG("/nonexistent-folder/x.png"));
        Assert.NotEmpty(world.Errors);
        Assert.Null(RenderTexture.Active);
    }
}
