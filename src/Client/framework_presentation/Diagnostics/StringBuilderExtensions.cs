using System.Text;

namespace Tavrin;

/// <summary>
/// Number texts appended digit by digit into a builder's own storage, for read-outs drawn every
/// GUI event. Integers in bases 2 to 16 with left padding (the sign goes before the padding);
/// floats with a fixed number of decimals, rounded half away from zero. A float beyond the int32
/// range is clamped to it, and NaN is written "NaN", so no garbage digits come out. Each call
/// returns the builder it was given.
/// </summary>
public static class StringBuilderExtensions
{
    private static readonly char[] ms_digits = "0123456789ABCDEF".ToCharArray();
    private const uint ms_default_decimal_places = 5;
    private const char ms_default_pad_char = '0';
    // Beyond 9 decimals the scaled magnitude would not fit the 64-bit arithmetic; a float has no such precision anyway.
    private const uint MaxExactDecimals = 9;

    public static StringBuilder Concat(this StringBuilder builder, uint uint_val) => builder.Concat(uint_val, 0, ms_default_pad_char, 10);
    public static StringBuilder Concat(this StringBuilder builder, uint uint_val, uint pad_amount) => builder.Concat(uint_val, pad_amount, ms_default_pad_char, 10);
    public static StringBuilder Concat(this StringBuilder builder, uint uint_val, uint pad_amount, char pad_char) => builder.Concat(uint_val, pad_amount, pad_char, 10);

    /// <summary>The unsigned core: max(pad, digits) pad characters, the last of them overwritten by the digits.</summary>
    public static StringBuilder Concat(this StringBuilder builder, uint uint_val, uint pad_amount, char pad_char, uint base_val)
    {
        AppendMagnitude(builder, uint_val, pad_amount, pad_char, base_val);
        return builder;
    }

    public static StringBuilder Concat(this StringBuilder builder, int int_val) => builder.Concat(int_val, 0, ms_default_pad_char, 10);
    public static StringBuilder Concat(this StringBuilder builder, int int_val, uint pad_amount) => builder.Concat(int_val, pad_amount, ms_default_pad_char, 10);
    public static StringBuilder Concat(this StringBuilder builder, int int_val, uint pad_amount, char pad_char) => builder.Concat(int_val, pad_amount, pad_char, 10);

    /// <summary>The signed core: '-' first for a negative value, then its magnitude padded.</summary>
    public static StringBuilder Concat(this StringBuilder builder, int int_val, uint pad_amount, char pad_char, uint base_val)
    {
        CheckBase(base_val);
        if (int_val < 0)
        {
            builder.Append('-');
            AppendMagnitude(builder, (ulong)(-(long)int_val), pad_amount, pad_char, base_val);
        }
        else
            AppendMagnitude(builder, (ulong)int_val, pad_amount, pad_char, base_val);
        return builder;
    }

    public static StringBuilder Concat(this StringBuilder builder, float float_val) => builder.Concat(float_val, ms_default_decimal_places, 0, ms_default_pad_char);
    public static StringBuilder Concat(this StringBuilder builder, float float_val, uint decimal_places) => builder.Concat(float_val, decimal_places, 0, ms_default_pad_char);
    public static StringBuilder Concat(this StringBuilder builder, float float_val, uint decimal_places, uint pad_amount) => builder.Concat(float_val, decimal_places, pad_amount, ms_default_pad_char);

    /// <summary>The fixed-decimal core: exactly <paramref name="decimal_places"/> fraction digits, zeros included.</summary>
    public static StringBuilder Concat(this StringBuilder builder, float float_val, uint decimal_places, uint pad_amount, char pad_char)
    {
        if (float.IsNaN(float_val)) return builder.Append("NaN");
        double v = Math.Clamp((double)float_val, int.MinValue, int.MaxValue);
        if (decimal_places == 0)
        {
            double whole = Math.Clamp(Math.Round(v, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
            return builder.Concat((int)whole, pad_amount, pad_char, 10);
        }
        uint exact = Math.Min(decimal_places, MaxExactDecimals);
        ulong scale = 1;
        for (uint i = 0; i < exact; i++) scale *= 10;
        ulong units = (ulong)Math.Round(Math.Abs(v) * scale, MidpointRounding.AwayFromZero);
        ulong limit = v < 0 ? 2147483648UL : int.MaxValue;
        ulong whole64 = units / scale, fraction = units % scale;
        if (whole64 > limit || (whole64 == limit && fraction > 0)) { whole64 = limit; fraction = 0; }
        if (v < 0 && units != 0) builder.Append('-');
        AppendMagnitude(builder, whole64, pad_amount, pad_char, 10);
        builder.Append('.');
        AppendMagnitude(builder, fraction, exact, '0', 10);
        if (decimal_places > exact) builder.Append('0', (int)(decimal_places - exact));
        return builder;
    }

    private static void CheckBase(uint baseValue)
    {
        if (baseValue < 2 || baseValue > 16)
            throw new ArgumentOutOfRangeException(nameof(baseValue), baseValue, "The number base must be 2 to 16.");
    }

    private static void AppendMagnitude(StringBuilder builder, ulong value, uint padAmount, char padChar, uint baseValue)
    {
        CheckBase(baseValue);
        int digits = 1;
        for (ulong v = value / baseValue; v > 0; v /= baseValue) digits++;
        int width = (int)Math.Max(padAmount, (uint)digits);
        int start = builder.Length;
        builder.Append(padChar, width);
        int at = start + width - 1;
        do
        {
            builder[at--] = ms_digits[value % baseValue];
            value /= baseValue;
        }
        while (value > 0);
    }
}
