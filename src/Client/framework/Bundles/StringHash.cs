namespace Tavrin;

/// <summary>The framework's stable text hash (two interleaved 33-multiply chains over the UTF-16 units).</summary>
public static class StringHash
{
    /// <summary>Hash of the text; the walk stops at a unit of value 0. The empty text gives 371857150.</summary>
    public static int Hash(string text)
    {
        unchecked
        {
            uint a = 5381, b = 5381;
            for (int i = 0; i < text.Length; i++)
            {
                char unit = text[i];
                if (unit == 0)
                    break;
                if ((i & 1) == 0)
                    a = (a * 33) ^ unit;
                else
                    b = (b * 33) ^ unit;
            }
            return (int)(a + b * 1566083941u);
        }
    }
}
