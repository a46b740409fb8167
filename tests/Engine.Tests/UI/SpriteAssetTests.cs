/*
 * Packs three images into a bundle in a temporary folder, loads it back and checks which entries
 * come out as sprites. The two good entries share the same PNG bytes, so the .sprite part of the
 * file name alone decides how they load. The pack is built with a byte offset of 8 and opened with
 * the same 8, so the two numbers must change together.
 */
using ContentBuilder;
using Engine.Content;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.UI;

public class SpriteAssetTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AnImageStoredAsASpriteLoadsAsOneSpriteOverTheWholeImage()
    {
        using var driver = new FrameDriver();
        var pack = new PackInput { ByteOffset = 8 };
        var png = FixtureFiles.Png(6, 4, (x, y) => (200, 30, 90, 255));
        pack.AddBundle("ui/icons")
            .Add("ui/icons/coin.sprite.png", png)
            .Add("ui/icons/plain.png", png)
            .Add("ui/icons/broken.sprite.png", [1, 2, 3]);
        var built = PackBuilder.Build(pack, _temp.Path)["ui/icons"];
        var bundle = AssetBundle.LoadFromFile(built.PackedPath, 0, 8)!;
        try
        {
            var coin = bundle.LoadAsset<Sprite>("coin.sprite")!;
            Assert.Equal("coin", coin.Name);
            Assert.Equal(new Engine.Maths.Rect(0, 0, 6, 4), coin.TextureRect);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), coin.Pivot);
            Assert.Equal((6, 4), (coin.Texture.Width, coin.Texture.Height));
            // The image is 6 by 4, so (5, 3) is the far corner, in the last column and row.
            Assert.Equal(new Engine.Maths.Color32(200, 30, 90, 255), coin.Texture.GetPixel32(5, 3));
            Assert.Same(coin, bundle.LoadAsset<Sprite>("coin.sprite"));

            // A plain image stays a texture; a damaged one is an error, never a sprite.
            Assert.Null(bundle.LoadAsset<Sprite>("plain"));
            Assert.NotNull(bundle.LoadAsset<ImageData>("plain"));
            Assert.Null(bundle.LoadAsset<Sprite>("broken.sprite"));
            Assert.Contains(driver.Logs, l => l.Message.Contains("broken"));
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
