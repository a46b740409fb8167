/*
 * Holds what RichText's sprite pass read from one element; the objects are pooled, so Reset comes
 * before each reuse, and Width counts only once the sprite is resolved.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Game;

/// <summary>An inline-sprite element: the resolved sprite, its size attributes, its texture slot and UV rectangle, and its animation.</summary>
[Engine.Scripting.LuaClass]
public sealed class RichTextSpriteTag : RichTextTagBase
{
    public const int PostfixLength = 4;
    public Sprite? _sprite;
    public Vector3 _size;
    public DynamicInfo dyInfo;
    public string Content = "";
    public int AtlasIndex;
    public Rect SpriteUvRect;
    private readonly RichText _richtext;

    public RichTextSpriteTag(RichText owner) => _richtext = owner;

    /// <summary>The animation state of a frame-animated sprite.</summary>
    public struct DynamicInfo
    {
        public bool IsDy;
        public int PicNum;
        public float Speed;
        public int curIndex;
        public float nextSetTime;
        public SpriteAtlas? Atlas;
        public string SpName;

        /// <summary>
        /// Restarts the animation only; frame count, speed and atlas stay.
        /// </summary>
        public void Reset() { curIndex = 0; nextSetTime = 0; }
    }

    /// <summary>
    /// An attribute above 0 wins, otherwise the sprite's own texture rectangle decides; with
    /// neither the width is 0 and an element without a label gets no placeholders.
    /// </summary>
    public float Width => _size.X > 0 ? _size.X : _sprite is { } s && s ? s.TextureRect.Width : 0;
    public float Height => _size.Y > 0 ? _size.Y : _sprite is { } s && s ? s.TextureRect.Height : 0;
    public int Size => (int)_size.Z;
    public bool IsDy() => dyInfo.IsDy;

    /// <summary>
    /// AtlasIndex and SpriteUvRect are not cleared and keep their values until the next resolve.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        _sprite = null;
        _size = Vector3.Zero;
        dyInfo = default;
        Content = "";
    }
}
