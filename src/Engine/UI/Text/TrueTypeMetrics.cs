using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>Reads the vertical metrics of a TrueType face from its "hhea" table (units per em from "head").</summary>
public static class TrueTypeMetrics
{
    /// <summary>(ascent, descent, line gap, units per em); null when the tables are missing or cut short.</summary>
    public static (int Ascent, int Descent, int LineGap, int UnitsPerEm)? Read(byte[] data)
    {
        if (data is null || data.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int hhea = -1, head = -1;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (at + 16 > data.Length) return null;
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            if (offset > int.MaxValue) return null;
            if (tag == "hhea") hhea = (int)offset;
            else if (tag == "head") head = (int)offset;
        }
        if (hhea < 0 || head < 0 || hhea + 10 > data.Length || head + 20 > data.Length) return null;
        int ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int gap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        int upem = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        return (ascent, descent, gap, upem);
    }
}
