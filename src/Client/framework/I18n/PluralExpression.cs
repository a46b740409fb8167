/*
 * Parses a plural rule once into a tree of read-only nodes, then walks that tree for each count.
 * Parse checks the length, has the nested Parser build the nodes by moving one cursor through the
 * text, and rejects whatever follows a complete rule. Evaluate recurses from the root and keeps
 * nothing between calls. Comparisons and logical operators yield 1 or 0, and a condition holds
 * when its value is not 0.
 */
namespace Tavrin;

/// <summary>
/// The plural rule of a gettext catalogue ("plural=..." of the Plural-Forms header), parsed into a
/// tree and evaluated by our own walker: the C subset of the rules (n, unsigned numbers, ! * / %
/// + - &lt; &gt; &lt;= &gt;= == != &amp;&amp; || ?: and parentheses), in unsigned 64-bit arithmetic.
/// Nothing of the text is ever run as code. Division and remainder by zero give 0.
/// </summary>
public sealed class PluralExpression
{
    /// <summary>
    /// Also bounds Eval's recursion: a chain such as n+n+n makes the tree one level deeper per
    /// operator without raising the parser's depth.
    /// </summary>
    private const int MaxLength = 1024;
    /// <summary>
    /// Counts nested parentheses, repeated ! and ?: branches, so that hostile or broken text ends
    /// in a FormatException, not a stack overflow.
    /// </summary>
    private const int MaxDepth = 64;

    private enum Op { Number, N, Not, Mul, Div, Mod, Add, Sub, Lt, Gt, Le, Ge, Eq, Ne, And, Or, Cond }

    /// <summary>
    /// The operator decides which children are set: none for Number and N, A for Not, A and B for
    /// binary operators, all three for Cond. Eval dereferences them on that basis without null
    /// checks.
    /// </summary>
    private sealed class Node(Op op, ulong value = 0, Node? a = null, Node? b = null, Node? c = null)
    {
        public readonly Op Op = op;
        public readonly ulong Value = value;
        public readonly Node? A = a, B = b, C = c;
    }

    private readonly Node _root;

    private PluralExpression(Node root) => _root = root;

    /// <summary>The rule of catalogues without a plural header: one form for 1, the other for the rest.</summary>
    public static PluralExpression Default { get; } = Parse("n != 1");

    /// <summary>Parses a rule; a rule that is not in the grammar throws <see cref="FormatException"/>.</summary>
    public static PluralExpression Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength) throw new FormatException($"Plural rule longer than {MaxLength} characters.");
        var parser = new Parser(text);
        var root = parser.Conditional(0);
        parser.SkipSpaces();
        // Conditional stops at the first token it cannot use, so "n 1" parses as n and is rejected
        // here for the leftover 1.
        if (!parser.AtEnd) throw new FormatException($"Unexpected '{text[parser.Pos]}' at {parser.Pos} in plural rule '{text}'.");
        return new PluralExpression(root);
    }

    /// <summary>The rule's value for n.</summary>
    public ulong Evaluate(ulong n) => Eval(_root, n);

    private static ulong Eval(Node node, ulong n)
    {
        switch (node.Op)
        {
            case Op.Number: return node.Value;
            case Op.N: return n;
            case Op.Not: return Eval(node.A!, n) == 0 ? 1UL : 0UL;
            // Only the chosen branch is evaluated.
            case Op.Cond: return Eval(node.A!, n) != 0 ? Eval(node.B!, n) : Eval(node.C!, n);
            case Op.And: return Eval(node.A!, n) != 0 && Eval(node.B!, n) != 0 ? 1UL : 0UL;
            case Op.Or: return Eval(node.A!, n) != 0 || Eval(node.B!, n) != 0 ? 1UL : 0UL;
        }
        // What remains is binary and needs both operands. Subtraction wraps below zero: for n = 0,
        // n - 1 is ulong.MaxValue, so n - 1 < 5 gives 0.
        ulong l = Eval(node.A!, n), r = Eval(node.B!, n);
        return node.Op switch
        {
            Op.Mul => unchecked(l * r),
            Op.Div => r == 0 ? 0 : l / r,
            Op.Mod => r == 0 ? 0 : l % r,
            Op.Add => unchecked(l + r),
            Op.Sub => unchecked(l - r),
            Op.Lt => l < r ? 1UL : 0UL,
            Op.Gt => l > r ? 1UL : 0UL,
            Op.Le => l <= r ? 1UL : 0UL,
            Op.Ge => l >= r ? 1UL : 0UL,
            Op.Eq => l == r ? 1UL : 0UL,
            Op.Ne => l != r ? 1UL : 0UL,
            _ => throw new InvalidOperationException(node.Op.ToString()),
        };
    }

    /// <summary>Recursive descent, one method per precedence level, bounded in depth.</summary>
    private sealed class Parser(string text)
    {
        /// <summary>
        /// Rows run from loosest to tightest binding and Binary uses the row index as its level, so
        /// reordering rows changes precedence.
        /// </summary>
        private static readonly (string Token, Op Op)[][] Levels =
        [
            [("||", Op.Or)],
            [("&&", Op.And)],
            [("==", Op.Eq), ("!=", Op.Ne)],
            [("<=", Op.Le), (">=", Op.Ge), ("<", Op.Lt), (">", Op.Gt)],
            [("+", Op.Add), ("-", Op.Sub)],
            [("*", Op.Mul), ("/", Op.Div), ("%", Op.Mod)],
        ];

        public int Pos;

        public bool AtEnd => Pos >= text.Length;

        public void SkipSpaces()
        {
            while (!AtEnd && char.IsWhiteSpace(text[Pos])) Pos++;
        }

        /// <summary>
        /// Consumes the token only on a match, but skips leading spaces either way.
        /// </summary>
        private bool Accept(string token)
        {
            SkipSpaces();
            if (string.CompareOrdinal(text, Pos, token, 0, token.Length) != 0) return false;
            // "!" must not take the first character of "!=", nor "<" of "<=" and so on.
            if (token.Length == 1 && Pos + 1 < text.Length && text[Pos + 1] == '=' && token is "!" or "<" or ">" or "=") return false;
            Pos += token.Length;
            return true;
        }

        private void Expect(string token)
        {
            if (!Accept(token)) throw Error($"'{token}' expected");
        }

        private FormatException Error(string what) => new($"{what} at {Pos} in plural rule '{text}'.");

        private void Guard(int depth)
        {
            if (depth > MaxDepth) throw Error("Plural rule nested too deeply");
        }

        /// <summary>
        /// Both branches recurse into Conditional, which makes ?: group to the right: n==1 ? 0 :
        /// n==2 ? 1 : 2 reads its second test as the else branch. Each link of such a chain uses
        /// one level of depth.
        /// </summary>
        public Node Conditional(int depth)
        {
            Guard(depth);
            var condition = Binary(0, depth);
            if (!Accept("?")) return condition;
            var then = Conditional(depth + 1);
            Expect(":");
            var otherwise = Conditional(depth + 1);
            return new Node(Op.Cond, a: condition, b: then, c: otherwise);
        }

        private Node Binary(int level, int depth)
        {
            if (level == Levels.Length) return Unary(depth);
            var left = Binary(level + 1, depth);
            while (true)
            {
                Op? op = null;
                foreach (var (token, o) in Levels[level])
                {
                    if (Accept(token)) { op = o; break; }
                }
                if (op is null) return left;
                // The right operand is parsed one level tighter and the result becomes the new
                // left side, so 10-4-3 groups as (10-4)-3 and gives 3.
                left = new Node(op.Value, a: left, b: Binary(level + 1, depth));
            }
        }

        private Node Unary(int depth)
        {
            // Needed besides the check in Conditional, because a run of ! recurses only through
            // this method.
            Guard(depth);
            // The operand is another unary, so !n == 1 means (!n) == 1.
            if (Accept("!")) return new Node(Op.Not, a: Unary(depth + 1));
            if (Accept("("))
            {
                var inner = Conditional(depth + 1);
                Expect(")");
                return inner;
            }
            SkipSpaces();
            // The variable must stand alone; "nn" or "n1" falls through to the error below.
            if (!AtEnd && text[Pos] == 'n' && (Pos + 1 == text.Length || !char.IsLetterOrDigit(text[Pos + 1])))
            {
                Pos++;
                return new Node(Op.N);
            }
            if (!AtEnd && char.IsAsciiDigit(text[Pos]))
            {
                ulong value = 0;
                while (!AtEnd && char.IsAsciiDigit(text[Pos]))
                {
                    ulong digit = (ulong)(text[Pos] - '0');
                    // Tested before multiplying, since the product could wrap unnoticed. With
                    // value 1844674407370955161, digit 5 still fits as ulong.MaxValue, while digit
                    // 6 lowers the limit to 1844674407370955160 and throws.
                    if (value > (ulong.MaxValue - digit) / 10) throw Error("Number too large");
                    value = value * 10 + digit;
                    Pos++;
                }
                return new Node(Op.Number, value);
            }
            throw Error(AtEnd ? "Unexpected end" : $"Unexpected '{text[Pos]}'");
        }
    }
}
