using System.Numerics;

namespace Tavrin;

/// <summary>
/// A set of up to 32 shader keywords as bits (bit i on: keyword i on). The names of the bits are
/// one table shared by every set. Indices run from 0 to 31; others are refused.
/// </summary>
public struct ShaderKeywords : IEquatable<ShaderKeywords>
{
    private static readonly string?[] keywordNames = new string?[32];

    private int keywords;

    public readonly int Bits => keywords;

    public void SetKeyword(int index) { Check(index); keywords |= 1 << index; }
    public void UnsetKeyword(int index) { Check(index); keywords &= ~(1 << index); }
    public void ToggleKeyword(int index) { Check(index); keywords ^= 1 << index; }
    public readonly bool HasKeyword(int index) { Check(index); return (keywords & (1 << index)) != 0; }

    /// <summary>This set becomes the union of both.</summary>
    public void Merge(ShaderKeywords other) => keywords |= other.keywords;

    public readonly bool Equals(ShaderKeywords other) => keywords == other.keywords;
    public override readonly bool Equals(object? obj) => obj is ShaderKeywords k && Equals(k);
    public override readonly int GetHashCode() => keywords;
    public static bool operator ==(ShaderKeywords a, ShaderKeywords b) => a.keywords == b.keywords;
    public static bool operator !=(ShaderKeywords a, ShaderKeywords b) => a.keywords != b.keywords;

    public readonly Enumerator GetEnumerator() => new(keywords);

    public static void SetKeywordName(int index, string? name) { Check(index); keywordNames[index] = name; }
    public static string? GetKeywordName(int index) { Check(index); return keywordNames[index]; }

    private static void Check(int index)
    {
        if ((uint)index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "A keyword index is 0 to 31.");
    }

    /// <summary>The indices of the set bits, ascending.</summary>
    public struct Enumerator
    {
        private readonly int bits;
        private int index;

        public Enumerator(int bits)
        {
            this.bits = bits;
            index = -1;
        }

        public readonly int Current => index;

        public bool MoveNext()
        {
            index += 1;
            if (index >= 32) return false;
            uint rest = (uint)bits >> index;
            if (rest == 0)
            {
                index = 32;
                return false;
            }
            index += BitOperations.TrailingZeroCount(rest);
            return true;
        }

        public void Reset() => index = -1;
    }
}
