/*
 * Each Format overload passes Run a lambda that appends through ConcatFormat to the one static
 * builder, so calls must not overlap; appending past 50 characters throws
 * ArgumentOutOfRangeException instead of growing the builder.
 */
using System.Text;

namespace Game;

/// <summary>Short formatted texts through one shared builder of at most 50 characters.</summary>
public static class StrExt
{
    public static readonly StringBuilder s_StringBuilder = new(50, 50);

    public static string Format<A>(string format, A a) => Run(format, b => b.ConcatFormat(format, a));
    public static string Format<A, B>(string format, A a, B b) => Run(format, s => s.ConcatFormat(format, a, b));
    public static string Format<A, B, C>(string format, A a, B b, C c) => Run(format, s => s.ConcatFormat(format, a, b, c));
    public static string Format<A, B, C, D>(string format, A a, B b, C c, D d) => Run(format, s => s.ConcatFormat(format, a, b, c, d));

    private static string Run(string format, Action<StringBuilder> append)
    {
        // Emptying before the append also discards what an earlier call left behind when it threw
        // midway.
        s_StringBuilder.Empty();
        append(s_StringBuilder);
        return s_StringBuilder.ToString();
    }
}
