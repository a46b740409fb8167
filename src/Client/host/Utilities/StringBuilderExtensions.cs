using System.Text;

namespace Game;

/// <summary>
/// Appends numbers and formatted texts to a builder digit by digit, in its own buffer, without
/// making intermediate texts. Every operation returns the builder it was given.
/// </summary>
public static class StringBuilderExtensions
{
    private const uint ms_default_decimal_places = 5;
    private const char ms_default_pad_char = '0';

    public static StringBuilder Concat(this StringBuilder builder, uint uint_val, uint pad_amount = 0, char pad_char = ms_default_pad_char, uint base_val = 10) =>
        Tavrin.StringBuilderExtensions.Concat(builder, uint_val, pad_amount, pad_char, base_val);

    public static StringBuilder Concat(this StringBuilder builder, int int_val, uint pad_amount = 0, char pad_char = ms_default_pad_char, uint base_val = 10) =>
        Tavrin.StringBuilderExtensions.Concat(builder, int_val, pad_amount, pad_char, base_val);

    /// <summary>Fixed decimals; beyond the int32 range the value is clamped to it, and NaN is written "NaN".</summary>
    public static StringBuilder Concat(this StringBuilder builder, float float_val, uint decimal_places = ms_default_decimal_places, uint pad_amount = 0, char pad_char = ms_default_pad_char) =>
        Tavrin.StringBuilderExtensions.Concat(builder, float_val, decimal_places, pad_amount, pad_char);

    public static StringBuilder ConcatFormat<A>(this StringBuilder builder, string format_string, A arg1) =>
        builder.ConcatFormat(format_string, arg1, 0, 0, 0);

    public static StringBuilder ConcatFormat<A, B>(this StringBuilder builder, string format_string, A arg1, B arg2) =>
        builder.ConcatFormat(format_string, arg1, arg2, 0, 0);

    public static StringBuilder ConcatFormat<A, B, C>(this StringBuilder builder, string format_string, A arg1, B arg2, C arg3) =>
        builder.ConcatFormat(format_string, arg1, arg2, arg3, 0);

    /// <summary>
    /// Appends the format with its arguments: "{{" is one "{"; "{N}" or "{N:spec}" (N 0 to 3; spec
    /// "000" pads, "X" or "X4" is base 16 with optional padding, ".00" sets decimal places). A
    /// "{" without a closing "}" is a <see cref="FormatException"/>.
    /// </summary>
    public static StringBuilder ConcatFormat<A, B, C, D>(this StringBuilder builder, string format_string, A arg1, B arg2, C arg3, D arg4)
    {
        int i = 0, n = format_string.Length;
        while (i < n)
        {
            int run = i;
            while (i < n && format_string[i] != '{') i++;
            if (i > run) builder.Append(format_string, run, i - run);
            if (i >= n) break;
            if (i + 1 < n && format_string[i + 1] == '{')
            {
                builder.Append('{');
                i += 2;
                continue;
            }
            if (i + 1 >= n) throw new FormatException($"Format \"{format_string}\": '{{' at the end");
            char which = format_string[i + 1];
            int pos = i + 2;
            uint padding = 0, baseValue = 10, decimals = ms_default_decimal_places;
            if (pos < n && format_string[pos] == ':')
            {
                pos++;
                while (pos < n && format_string[pos] == '0') { padding++; pos++; }
                if (pos < n && format_string[pos] == 'X')
                {
                    baseValue = 16;
                    pos++;
                    if (pos < n && char.IsAsciiDigit(format_string[pos])) padding = (uint)(format_string[pos++] - '0');
                }
                else if (pos < n && format_string[pos] == '.')
                {
                    pos++;
                    decimals = 0;
                    while (pos < n && format_string[pos] == '0') { decimals++; pos++; }
                }
            }
            int close = format_string.IndexOf('}', pos);
            if (close < 0) throw new FormatException($"Format \"{format_string}\": '{{' at {i} has no closing '}}'");
            switch (which)
            {
                case '0': AppendArgument(builder, arg1, padding, baseValue, decimals); break;
                case '1': AppendArgument(builder, arg2, padding, baseValue, decimals); break;
                case '2': AppendArgument(builder, arg3, padding, baseValue, decimals); break;
                case '3': AppendArgument(builder, arg4, padding, baseValue, decimals); break;
            }
            i = close + 1;
        }
        return builder;
    }

    /// <summary>Removes all text; the capacity stays.</summary>
    public static StringBuilder Empty(this StringBuilder builder)
    {
        builder.Length = 0;
        return builder;
    }

    /// <summary>Overwrites the buffer with spaces up to its capacity and leaves it empty.</summary>
    public static StringBuilder GarbageFreeClear(this StringBuilder builder)
    {
        builder.Length = 0;
        builder.Append(' ', Math.Min(builder.Capacity, builder.MaxCapacity));
        builder.Length = 0;
        return builder;
    }

    /// <summary>
    /// The builder's text. .NET strings are immutable, so the builder's buffer is never handed out
    /// as one; a new string with the current text is returned.
    /// </summary>
    public static string GetGarbageFreeString(this StringBuilder builder) => builder.ToString();

    private static void AppendArgument<T>(StringBuilder builder, T arg, uint padding, uint baseValue, uint decimals)
    {
        switch (arg)
        {
            case int i: builder.Concat(i, padding, '0', baseValue); break;
            case uint u: builder.Concat(u, padding, '0', baseValue); break;
            case float f: builder.Concat(f, decimals, padding, '0'); break;
            case string s: builder.Append(s); break;
        }
    }
}
