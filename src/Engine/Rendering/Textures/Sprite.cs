using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as an image: its pixel rectangle (origin bottom-left), pivot
/// (0..1 of the rectangle) and pixels per world unit. Sprites of an atlas share one texture.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Border = border;
        Texture = texture;
        TextureRect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in its texture.</summary>
    public Rect TextureRect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Pixels kept unstretched at each edge by sliced images: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(TextureRect.Width / PixelsPerUnit, TextureRect.Height / PixelsPerUnit);

    /// <summary>The rectangle in texture coordinates (0..1), for UVs.</summary>
    public Vector4 UvRect => new(TextureRect.X / Texture.Width, TextureRect.Y / Texture.Height, TextureRect.XMax / Texture.Width, TextureRect.YMax / Texture.Height);

    /// <summary>A sprite of part of a texture; the rectangle must lie inside it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => Create(texture, rect, pivot, pixelsPerUnit, default);

    /// <summary>A sprite with borders (left, bottom, right, top, in pixels) for sliced drawing.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"The rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0) throw new ArgumentOutOfRangeException(nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }
}
