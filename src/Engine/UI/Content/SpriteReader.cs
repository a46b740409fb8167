using System.Numerics;
using Engine.Content;
using Engine.Content.Readers;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An image stored to be read as a sprite (a name ending ".sprite.png" or ".sprite.jpg") becomes
/// a <see cref="Sprite"/> over the whole image, pivot in the centre, 100 pixels per unit, no border.
/// The bundle finds it by path or short name ("coin.sprite"); the sprite itself is named "coin".
/// </summary>
internal sealed class SpriteReader : IAssetReader
{
    public string Kind => "Sprite";
    public Type AssetType => typeof(Sprite);
    public IReadOnlyList<string> Extensions { get; } = [".sprite.png", ".sprite.jpg"];
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var image = TextureReader.Decode(source.Data);
        var name = AssetNames.ShortName(source.ShortName);
        var texture = Texture2D.FromImage(image, name);
        var sprite = Sprite.Create(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }
}
