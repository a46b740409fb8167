using System.Numerics;
using Engine.Rendering;

namespace Engine.Platform.Images;

/// <summary>A UI surface that shows one texture over its rectangle (a raw image): what texture makers fill.</summary>
public interface IImageSurface
{
    /// <summary>The rectangle's size in pixels.</summary>
    Vector2 RectSize { get; }

    /// <summary>The texture shown.</summary>
    Texture2D? Texture { get; set; }
}
