/*
 * Checks the StringBuilder extensions that write numbers and formatted text, and StrExt.Format,
 * which works within a fixed length. Concat handles padding, number base and decimals, and
 * ConcatFormat picks the output from the argument's type and the placeholder's spec. Most tests
 * reuse one builder, emptied between cases.
 */
using System.Text;
using Game;

namespace Client.Tests.Host.Utilities;

public sealed class StringBuilderExtensionTests
{
    [Fact]
    public void NumbersAreRightAlignedInTheirPadding()
    {
        var b = new StringBuilder();
        Assert.Equal("00FF", b.Concat(255u, 4, '0', 16).ToString());
        // The sign is not counted in the width: three digits are padded first and the minus goes
        // in front.
        Assert.Equal("-005", b.Empty().Concat(-5, 3).ToString());
        // The smallest int has no positive int counterpart, so simply negating it would overflow.
        Assert.Equal("-2147483648", b.Empty().Concat(int.MinValue).ToString());
        Assert.Equal("0", b.Empty().Concat(0u).ToString());
        Assert.Equal("1.05", b.Empty().Concat(1.05f, 2).ToString());
        Assert.Equal("-0.50", b.Empty().Concat(-0.5f, 2).ToString());
        // A half rounds up here, so 2.5 gives 3 and not the even neighbour 2.
        Assert.Equal("3", b.Empty().Concat(2.5f, 0).ToString());
        Assert.Equal("1.00500", b.Empty().Concat(1.005f).ToString());
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(17u)]
    public void ABadNumberBaseFailsInsteadOfLooping(uint baseValue)
    {
        // Base 0 cannot divide, and dividing by 1 never shrinks the value, so a digit loop would
        // not end. Base 16 is accepted and 17 is not.
        Assert.Throws<ArgumentOutOfRangeException>(() => new StringBuilder().Concat(5u, 0, '0', baseValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StringBuilder().Concat(-5, 0, '0', baseValue));
    }

    [Fact]
    public void FormatsFillPlaceholdersByTypeAndSpec()
    {
        var b = new StringBuilder();
        Assert.Equal("ab7", b.ConcatFormat("{0}{1}{2}", "a", "b", 7).ToString());
        Assert.Equal("00FF", b.Empty().ConcatFormat("{0:X4}", 255).ToString());
        Assert.Equal("007", b.Empty().ConcatFormat("{0:000}", 7).ToString());
        Assert.Equal("1.05", b.Empty().ConcatFormat("{0:.00}", 1.05f).ToString());
        // A doubled opening brace writes one brace, and a single closing brace outside a
        // placeholder is copied.
        Assert.Equal("a{b}", b.Empty().ConcatFormat("a{{b}", 0).ToString());
        // The double argument writes nothing. Of the placeholders without a passed argument, {3}
        // writes 0 and {5} writes nothing.
        Assert.Equal("x=,y=0", b.Empty().ConcatFormat("x={0},y={3}{5}", 1.5, "s").ToString());
        Assert.Throws<FormatException>(() => b.Empty().ConcatFormat("broken {0", 1));
    }

    [Fact]
    public void SharedFormatIsLimitedTo50CharactersAndTextsAreNeverMutated()
    {
        Assert.Equal("id-0042", StrExt.Format("id-{0:0000}", 42));
        // Two copies of 30 characters make 60, which is over the limit of 50.
        Assert.Throws<ArgumentOutOfRangeException>(() => StrExt.Format("{0}{0}", new string('x', 30)));
        var b = new StringBuilder(16).Append("first");
        var text = b.GetGarbageFreeString();
        b.GarbageFreeClear().Append("second");
        // Reusing the builder must leave a string handed out earlier unchanged.
        Assert.Equal("first", text);
        Assert.Equal("second", b.GetGarbageFreeString());
    }
}
