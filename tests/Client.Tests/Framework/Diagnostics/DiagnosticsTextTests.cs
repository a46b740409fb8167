/*
 * Checks the Concat helpers that append numbers to a StringBuilder: base, padding, sign, rounding
 * and clamping. The float cases run through the game's own helper class as well, so both must give
 * the same text.
 */
using System.Text;
using Tavrin;

namespace Client.Tests.Framework.Diagnostics;

public sealed class DiagnosticsTextTests
{
    /// <summary>
    /// The pad is a minimum number of digits, not a limit: 5 in base 2 is 101, which a pad of 4
    /// extends to *101 and a pad of 3 leaves alone.
    /// </summary>
    [Theory]
    [InlineData(42u, 5u, '0', 10u, "00042")]
    [InlineData(255u, 0u, '0', 16u, "FF")]
    [InlineData(0u, 0u, '0', 10u, "0")]
    [InlineData(5u, 3u, ' ', 2u, "101")]
    [InlineData(5u, 4u, '*', 2u, "*101")]
    public void UnsignedNumbersArePaddedOnTheLeft(uint value, uint pad, char padChar, uint b, string expected) =>
        Assert.Equal(expected, new StringBuilder().Concat(value, pad, padChar, b).ToString());

    [Fact]
    public void SignedNumbersPutTheSignBeforeThePadding()
    {
        Assert.Equal("-00042", new StringBuilder().Concat(-42, 5u).ToString());
        // The smallest int has no positive counterpart in an int, so simply negating it would
        // overflow.
        Assert.Equal("-2147483648", new StringBuilder().Concat(int.MinValue).ToString());
        Assert.Equal("x7", new StringBuilder("x").Concat(7).ToString());
    }

    /// <summary>
    /// A value that rounds to zero loses its sign, so -0.001 with two places gives 0.00. The
    /// literal 16.9999997f is already 17 as a float. Infinities and large values stop at the int
    /// limits, but NaN is written as such.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0u, "3")]
    [InlineData(-2.5f, 0u, "-3")]
    [InlineData(-0.25f, 2u, "-0.25")]
    [InlineData(1000f / 111f, 5u, "9.00901")]
    [InlineData(16.9999997f, 5u, "17.00000")]
    [InlineData(16.66667f, 5u, "16.66667")]
    [InlineData(-0.001f, 2u, "0.00")]
    [InlineData(float.NaN, 5u, "NaN")]
    [InlineData(float.PositiveInfinity, 2u, "2147483647.00")]
    [InlineData(float.NegativeInfinity, 2u, "-2147483648.00")]
    [InlineData(1e20f, 0u, "2147483647")]
    [InlineData(-1e20f, 0u, "-2147483648")]
    [InlineData(3e9f, 3u, "2147483647.000")]
    [InlineData(0.5f, 12u, "0.500000000000")]
    public void FixedDecimalsRoundHalfAwayAndClampToTheIntegerRange(float value, uint places, string expected)
    {
        Assert.Equal(expected, new StringBuilder().Concat(value, places).ToString());
        // The host's builder helpers share the same cores.
        Assert.Equal(expected, Game.StringBuilderExtensions.Concat(new StringBuilder(), value, places).ToString());
    }

    /// <summary>
    /// The pad of 3 turns 3 into 003; neither the sign nor the two decimals count towards it.
    /// </summary>
    [Fact]
    public void FloatPaddingAppliesToTheIntegerPart() =>
        Assert.Equal("-003.50", new StringBuilder().Concat(-3.5f, 2u, 3u, '0').ToString());
}
