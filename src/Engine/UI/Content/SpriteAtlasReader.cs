/*
 * Builds an atlas by loading the image its document names, making one texture from it and cutting
 * each listed sprite from that shared texture. A missing image or unnamed sprite ends the read
 * with InvalidDataException, so no partial atlas is returned.
 */
using System.Numerics;
using Engine.Content;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Sprite atlas documents (".spriteatlas") become <see cref="SpriteAtlas"/>es over one image of the same bundle.</summary>
internal sealed class SpriteAtlasReader : IAssetReader
{
    public string Kind => "SpriteAtlas";
    public Type AssetType => typeof(SpriteAtlas);
    public IReadOnlyList<string> Extensions { get; } = [".spriteatlas"];
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var doc = AssetDocuments.Parse<SpriteAtlasDocument>(source);
        if (string.IsNullOrEmpty(doc.texture)) throw new InvalidDataException("the atlas names no image");
        var image = source.Bundle.LoadAsset<ImageData>(doc.texture) ?? throw new InvalidDataException($"the atlas image '{doc.texture}' is not in the bundle");
        var texture = Texture2D.FromImage(image, doc.texture);
        var atlas = new SpriteAtlas { Name = source.ShortName };
        // A null sprite list yields an empty atlas, not an error.
        foreach (var e in doc.sprites ?? [])
        {
            if (string.IsNullOrEmpty(e.name)) throw new InvalidDataException("a sprite has no name");
            // A border counts only with exactly four numbers; null or any other length silently
            // becomes zero.
            var b = e.border is { Length: 4 } ? new Vector4(e.border[0], e.border[1], e.border[2], e.border[3]) : Vector4.Zero;
            // A pixelsPerUnit of 0 or -5 becomes 100. Argument errors are rethrown with the
            // sprite's name to identify the entry.
            try { atlas.Add(e.name, Sprite.Create(texture, new Rect(e.x, e.y, e.w, e.h), Vector2.Zero, doc.pixelsPerUnit > 0 ? doc.pixelsPerUnit : 100, b)); }
            catch (ArgumentException x) { throw new InvalidDataException($"sprite '{e.name}': {x.Message}"); }
        }
        return atlas;
    }
}
