/*
 * Both setters and both getters reach the image through Img, which looks it up again when the
 * cached one is missing or destroyed; without an image, writes do nothing. Setting a sprite
 * enables the image and clearing it disables it.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Shows sprites of an atlas on the image of its object by name; an empty name hides the image.</summary>
[Engine.Scripting.LuaClass]
public sealed class UIImageSpriteSet : Behaviour
{
    public SpriteAtlas? atlas;
    public bool autoNative;
    [System.NonSerialized] private Image? image;

    private Image? Img => image is not null && image ? image : image = GameObject.GetComponent<Image>();

    protected override void Awake() => image = GameObject.GetComponent<Image>();

    public string SpriteName
    {
        // A disabled image reads as "" even if it still holds a sprite.
        get => Img is { } img && img.Enabled && img.sprite is { } s && s ? s.Name : "";
        set
        {
            if (Img is not { } img) return;
            if (string.IsNullOrEmpty(value)) { img.sprite = null; img.Enabled = false; return; }
            img.Enabled = true;
            // Without an atlas the sprite becomes null while the image stays enabled, hence the
            // null check before sizing.
            img.sprite = atlas?.GetSprite(value);
            if (autoNative && img.sprite is not null) img.SetNativeSize();
        }
    }

    public Sprite? Sprite
    {
        get => Img?.sprite;
        set
        {
            if (Img is not { } img) return;
            if (value is null || !value) { img.sprite = null; img.Enabled = false; return; }
            img.Enabled = true;
            img.sprite = value;
            if (autoNative) img.SetNativeSize();
        }
    }
}
