/*
 * Builds tiny PNGs whose headers claim large sizes and checks that the bundle loader and
 * Texture2D.LoadImage both refuse them while a real 4x2 image still loads. ClaimingPng makes the
 * bytes, and the test packs them into a bundle, opens it and asks for the assets by name.
 * Installing a graphics device changes the static ImageData.MaxSize, so the fixture keeps the
 * earlier value and Dispose puts it back.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using ContentBuilder;
using Engine.Content;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Content;

public class ImageHeaderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();
    /// <summary>
    /// Field initialisers run in textual order, so this is read after the FrameDriver is built and
    /// before the test body installs its own device.
    /// </summary>
    private readonly int _oldMax = ImageData.MaxSize;

    public void Dispose()
    {
        ImageData.MaxSize = _oldMax;
        // The loaded bundles are held in a static list and the test body does not unload the one
        // it opens, so it would outlast the test without this.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    /// <summary>A PNG of a few dozen bytes whose header claims <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    private static byte[] ClaimingPng(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            png.Write(head);
            png.Write(data);
            var crc = new byte[4];
            // A PNG checksum covers the type and the data but not the length, so the first four
            // bytes of head are left out.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32([.. head[4..], .. data]));
            png.Write(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 with colour type 6 is RGBA at 4 bytes a pixel; 12000x12000 would unpack to
        // 576,000,000 bytes.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return png.ToArray();
    }

    [Fact]
    public void AnImageClaimingMoreThanTheDevicesLargestTextureIsRefusedFromItsHeader()
    {
        Graphics.UseDevice(new NullGraphicsDevice { MaxTextureSize = 4096 });
        Assert.Equal(4096, ImageData.MaxSize);
        var fine = FixtureFiles.Png(4, 2, (x, y) => (255, 0, 0, 255));
        // 4097x1 is one pixel too wide yet tiny in area, so it shows that the limit holds per
        // side.
        var bundle = BundleWriter.Write("images/claims", new[]
        {
            new AssetInput("huge.png", "Texture2D", ClaimingPng(12000, 12000)),
            new AssetInput("wide.png", "Texture2D", ClaimingPng(4097, 1)),
            new AssetInput("fine.png", "Texture2D", fine),
        });
        var opened = AssetBundle.Load(_temp.Write("claims.ab", bundle), 0, out var error)!;
        Assert.True(opened != null, error);

        Assert.Null(opened.LoadAsset<ImageData>("huge.png"));
        Assert.Contains(_driver.Errors, e => e.Contains("asset 'huge.png'") && e.Contains("claims 12000x12000 pixels, more than the device's largest texture (4096x4096)"));
        Assert.Null(opened.LoadAsset<ImageData>("wide.png"));
        Assert.Equal((4, 2), (opened.LoadAsset<ImageData>("fine.png")!.Width, opened.LoadAsset<ImageData>("fine.png")!.Height));

        var texture = new Texture2D(1, 1);
        Assert.False(texture.LoadImage(ClaimingPng(12000, 12000)));
        Assert.True(texture.LoadImage(fine));
        Assert.Equal(4, texture.Width);
    }
}
