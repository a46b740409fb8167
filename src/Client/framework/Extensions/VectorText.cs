/*
 * Turns a bracketed, comma-separated text into floats for the vector and quaternion Parse methods.
 */
using System.Globalization;

namespace Tavrin;

/// <summary>Reads the numbers of a vector text such as "(1.0, 2.0, 3.0)".</summary>
internal static class VectorText
{
    public static float[] Parts(string text, int count)
    {
        // Drops the first and last characters unchecked, so the brackets must be present;
        // Substring throws on fewer than two characters.
        string[] parts = text.Substring(1, text.Length - 2).Split(',');
        if (parts.Length < count)
            throw new FormatException($"Expected {count} numbers in \"{text}\".");
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return values;
    }
}
