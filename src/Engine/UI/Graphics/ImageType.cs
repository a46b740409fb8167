namespace Engine.UI;

/// <summary>How an image fills its rectangle: stretched whole, or nine quads keeping the sprite's borders.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
}
