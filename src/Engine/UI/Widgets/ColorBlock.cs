/*
 * Holds the tints that Selectable.DoStateTransition picks from under ColorTint and multiplies by
 * colorMultiplier; a plain default value has a multiplier of 0, so begin with defaultColorBlock
 * and change its fields.
 */
using Engine.Maths;

namespace Engine.UI;

/// <summary>The tint of each selection state, times a multiplier.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
    };
}
