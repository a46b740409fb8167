namespace Engine.UI;

/// <summary>
/// A sprite atlas asset (".spriteatlas", JSON): the image of the same bundle that holds the
/// sprites, pixels per unit, and named pixel rectangles (origin bottom-left) with optional borders
/// (left, bottom, right, top).
/// </summary>
[Serializable]
public sealed class SpriteAtlasDocument
{
    public string texture = "";
    public float pixelsPerUnit = 100;
    public SpriteEntry[] sprites = [];

    [Serializable]
    public sealed class SpriteEntry
    {
        public string name = "";
        public float x, y, w, h;
        public float[] border = [];
    }
}
