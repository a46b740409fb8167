namespace Engine.UI;

/// <summary>Text styles; bold and italic are made from the regular face (widened and sheared).</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
