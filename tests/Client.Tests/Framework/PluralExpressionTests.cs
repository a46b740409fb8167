/*
 * Parses plural-rule text with PluralExpression.Parse and checks the number Evaluate returns for a
 * given n, following C operators and precedence. The remaining tests cover what Parse must refuse
 * with a FormatException: text outside the grammar, and nesting deep enough to threaten the stack.
 * The tests share no state.
 */
using Tavrin;

namespace Client.Tests.Framework;

public sealed class PluralExpressionTests
{
    /// <summary>
    /// For 112, n%10 is 2 but n%100 is 12, neither below 10 nor at least 20, so the result is 2.
    /// For 22 the last test passes and the result is 1.
    /// </summary>
    private const string Polish = "n==1 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2";

    /// <summary>
    /// Dividing by zero or taking a remainder by zero must yield 0 instead of throwing, hence the
    /// "n / 0 + n % 0" case.
    /// </summary>
    [Theory]
    [InlineData("0", 7, 0)]
    [InlineData("n != 1", 1, 0)]
    [InlineData("n != 1", 0, 1)]
    [InlineData("(n > 1)", 2, 1)]
    [InlineData(Polish, 1, 0)]
    [InlineData(Polish, 3, 1)]
    [InlineData(Polish, 5, 2)]
    [InlineData(Polish, 12, 2)]
    [InlineData(Polish, 22, 1)]
    [InlineData(Polish, 112, 2)]
    [InlineData("n%10==1 && n%100!=11 ? 0 : n != 0 ? 1 : 2", 21, 0)]
    [InlineData("n%10==1 && n%100!=11 ? 0 : n != 0 ? 1 : 2", 11, 1)]
    [InlineData("n%10==1 && n%100!=11 ? 0 : n != 0 ? 1 : 2", 0, 2)]
    [InlineData("n==0 ? 0 : n==1 ? 1 : n==2 ? 2 : n%100>=3 && n%100<=10 ? 3 : n%100>=11 ? 4 : 5", 105, 3)]
    [InlineData("2 + 3 * n - 4 / 2", 2, 6)]
    [InlineData("!n", 0, 1)]
    [InlineData("!!n", 9, 1)]
    [InlineData("n <= 2 || n >= 10", 10, 1)]
    [InlineData("n / 0 + n % 0", 5, 0)]
    [InlineData("  n\t==\n3  ", 3, 1)]
    public void RulesEvaluateAsInC(string rule, long n, long expected) =>
        Assert.Equal((ulong)expected, PluralExpression.Parse(rule).Evaluate((ulong)n));

    /// <summary>
    /// 1 - 2 wraps round to 18446744073709551615, which is above 100; signed arithmetic would give
    /// -1 and the answer 0.
    /// </summary>
    [Fact]
    public void ArithmeticIsUnsignedAsInTheCatalogueRules() =>
        Assert.Equal(1UL, PluralExpression.Parse("n - 2 > 100").Evaluate(1));

    [Theory]
    [InlineData("")]
    [InlineData("n +")]
    [InlineData("(n")]
    [InlineData("n)")]
    [InlineData("n & 1")]
    [InlineData("n = 1")]
    [InlineData("x")]
    [InlineData("nn")]
    [InlineData("n ? 1")]
    [InlineData("System.Environment.Exit(1)")]
    [InlineData("-1")]
    [InlineData("99999999999999999999999")]
    public void TextOutsideTheGrammarIsRefused(string rule) =>
        Assert.Throws<FormatException>(() => PluralExpression.Parse(rule));

    [Fact]
    public void DeepNestingIsRefusedInsteadOfExhaustingTheStack()
    {
        // Parentheses and chains of "!" are tried separately, since either one alone can drive the
        // parser deep. The last line shows that modest nesting still parses.
        Assert.Throws<FormatException>(() => PluralExpression.Parse(new string('(', 300) + "n" + new string(')', 300)));
        Assert.Throws<FormatException>(() => PluralExpression.Parse(new string('!', 500) + "n"));
        Assert.Equal(1UL, PluralExpression.Parse("((((n))))").Evaluate(1));
    }
}
