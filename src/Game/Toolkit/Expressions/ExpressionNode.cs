/*
 * Computes the values of data-column expressions held as trees of nodes. Evaluate runs from the
 * root down, each operator node asking its operands for values and combining them, while slot
 * nodes read the array handed down by the caller. Folded rebuilds a tree from the bottom up,
 * replacing operators over constants by their value, and yields a tree with the same results. NULL
 * is an ordinary value that travels upward by each operator's own rules, whereas operands of
 * unsuitable kinds, integer overflow and a zero divisor in integer remainders or decimal division
 * raise an ExpressionException.
 */
using System.Globalization;

namespace MistyHarbour.Toolkit.Expressions;

/// <summary>The operators of the supported data-column syntax.</summary>
public enum ExpressionOperator : byte
{
    /// <summary>
    /// Passes its operand's value through unchanged, so folding drops the node.
    /// </summary>
    Noop,
    Negative,
    UnaryPlus,
    Not,
    EqualTo,
    GreaterThan,
    LessThan,
    GreaterOrEqual,
    LessOrEqual,
    NotEqual,
    /// <summary>
    /// The null tests do not carry these into evaluation: IsNullNode takes a flag that tells IS NOT
    /// NULL from IS NULL.
    /// </summary>
    Is,
    IsNot,
    Plus,
    Minus,
    Multiply,
    Divide,
    Modulo,
    And,
    Or,
}

/// <summary>
/// One node of a compiled expression. Every node computes all of its operands, both sides of AND and OR
/// included, before it combines them: the platform's evaluator folds constant sub-expressions first, so an error
/// anywhere in the text fails the whole expression even where AND or OR would not need that side.
/// </summary>
public abstract class ExpressionNode
{
    /// <summary>
    /// Computes the value; <paramref name="slots"/> hold the values read from outside (the store's keys). An array, not
    /// a span: conditions are first evaluated in the frame that shows a choice, where making a span of them would be
    /// compiled first.
    /// </summary>
    public abstract ExpressionValue Evaluate(ExpressionValue[] slots);

    /// <summary>No slots, for an expression that reads none.</summary>
    public static readonly ExpressionValue[] NoSlots = (ExpressionValue[])Array.CreateInstance(typeof(ExpressionValue), 0);

    /// <summary>
    /// The node with every part that reads no slot computed once. A part whose computation fails stays as it is,
    /// so that it fails again at each evaluation.
    /// </summary>
    internal virtual ExpressionNode Folded() => this;

    /// <summary>
    /// Callers pass a node only once its operands are constants. A slot below it would index the
    /// empty array and throw, which leaves the node unfolded.
    /// </summary>
    internal static ExpressionNode FoldedOrSelf(ExpressionNode node)
    {
        try
        {
            return new ConstantNode(node.Evaluate(NoSlots));
        }
        catch (Exception)
        {
            // Swallowing the error here keeps folding from failing; the kept node raises it again
            // when the expression is evaluated.
            return node;
        }
    }
}

/// <summary>
/// A fixed value: a literal, NULL or the result of folding. Other nodes test for this type to
/// decide whether they can be folded in turn.
/// </summary>
internal sealed class ConstantNode(ExpressionValue value) : ExpressionNode
{
    public ExpressionValue Value => value;

    /// <summary>The NULL keyword (no literal is null).</summary>
    public bool IsNullConstant => value.IsNull;

    public override ExpressionValue Evaluate(ExpressionValue[] slots) => value;
}

/// <summary>A value read from outside at each evaluation.</summary>
internal sealed class SlotNode(int slot) : ExpressionNode
{
    public int Slot => slot;

    /// <summary>
    /// The array must reach past this index, otherwise the read throws IndexOutOfRangeException,
    /// not an ExpressionException.
    /// </summary>
    public override ExpressionValue Evaluate(ExpressionValue[] slots) => slots[slot];
}

/// <summary>
/// An operator with one operand: sign, NOT or the pass-through.
/// </summary>
internal sealed class UnaryNode(ExpressionOperator op, ExpressionNode operand) : ExpressionNode
{
    internal override ExpressionNode Folded()
    {
        var inner = operand.Folded();
        if (op == ExpressionOperator.Noop)
            return inner;
        // A new node is built around the folded operand, so the existing tree stays usable as it
        // was.
        var node = new UnaryNode(op, inner);
        return inner is ConstantNode ? FoldedOrSelf(node) : node;
    }

    /// <summary>
    /// Lets a caller look through a NOT. The operand is handed out even when the answer is false,
    /// so the result must be checked before it is used.
    /// </summary>
    public bool IsNot(out ExpressionNode negated)
    {
        negated = operand;
        return op == ExpressionOperator.Not;
    }

    public override ExpressionValue Evaluate(ExpressionValue[] slots)
    {
        var value = operand.Evaluate(slots);
        // NULL is returned before the operator is looked at, so NOT NULL and -NULL are both NULL
        // and no kind check applies to them.
        if (value.IsNull)
            return value;
        return op switch
        {
            ExpressionOperator.Noop => value,
            ExpressionOperator.UnaryPlus => value.IsNumeric ? value : throw new ExpressionException("type mismatch in the unary plus of " + value.Describe()),
            ExpressionOperator.Negative => value.Negated(),
            _ => ExpressionValue.Of(!value.AsBoolean()),
        };
    }
}

/// <summary>IS NULL and IS NOT NULL.</summary>
internal sealed class IsNullNode(bool negated, ExpressionNode operand) : ExpressionNode
{
    internal override ExpressionNode Folded()
    {
        var inner = operand.Folded();
        var node = new IsNullNode(negated, inner);
        return inner is ConstantNode ? FoldedOrSelf(node) : node;
    }

    /// <summary>
    /// Always gives a boolean, even for NULL. With a NULL operand, IS NULL computes true != false,
    /// which is true, and IS NOT NULL computes true != true, which is false.
    /// </summary>
    public override ExpressionValue Evaluate(ExpressionValue[] slots) =>
        ExpressionValue.Of(operand.Evaluate(slots).IsNull != negated);
}

/// <summary>
/// AND and OR with NULL as a third state. The two sides are not treated alike, so swapping operands
/// can change the result.
/// </summary>
internal sealed class LogicalNode(bool isAnd, ExpressionNode left, ExpressionNode right) : ExpressionNode
{
    internal override ExpressionNode Folded()
    {
        var (l, r) = (left.Folded(), right.Folded());
        var node = new LogicalNode(isAnd, l, r);
        return l is ConstantNode && r is ConstantNode ? FoldedOrSelf(node) : node;
    }

    public override ExpressionValue Evaluate(ExpressionValue[] slots)
    {
        var l = left.Evaluate(slots);
        // The right side is computed even when the left already decides, so that an error in it
        // still surfaces.
        var r = right.Evaluate(slots);
        // Two booleans, the usual case, need none of the NULL and kind checks below.
        if (l.Kind == ExpressionKind.Boolean && r.Kind == ExpressionKind.Boolean)
            return ExpressionValue.Of(isAnd ? l.IsTrue && r.IsTrue : l.IsTrue || r.IsTrue);
        return isAnd ? And(l, r) : Or(l, r);
    }

    /// <summary>
    /// A NULL on the left wins whatever the right holds: NULL AND false is NULL, while false AND
    /// NULL is false.
    /// </summary>
    private static ExpressionValue And(ExpressionValue l, ExpressionValue r)
    {
        if (l.IsNull)
            return l;
        if (l.Kind != ExpressionKind.Boolean)
            throw Mismatch("And", l, r);
        // A false left side settles the result, so the kind of the right value is not checked.
        if (!l.AsBoolean())
            return ExpressionValue.False;
        if (r.IsNull)
            return r;
        return r.Kind == ExpressionKind.Boolean ? r : throw Mismatch("And", l, r);
    }

    /// <summary>
    /// A true left side settles the result. Otherwise a NULL gives way to the other side: false OR
    /// NULL is false, NULL OR true is true, and NULL OR NULL stays NULL.
    /// </summary>
    private static ExpressionValue Or(ExpressionValue l, ExpressionValue r)
    {
        if (!l.IsNull)
        {
            if (l.Kind != ExpressionKind.Boolean)
                throw Mismatch("Or", l, r);
            if (l.AsBoolean())
                return ExpressionValue.True;
        }
        if (r.IsNull)
            return l;
        if (l.IsNull)
            return r;
        return r.Kind == ExpressionKind.Boolean ? r : throw Mismatch("Or", l, r);
    }

    private static ExpressionException Mismatch(string op, ExpressionValue l, ExpressionValue r) =>
        new("type mismatch in " + op + " of " + l.Describe() + " and " + r.Describe());
}

/// <summary>Arithmetic and comparisons, with the syntax's rules for the kind both operands meet in.</summary>
internal sealed class BinaryNode(ExpressionOperator op, ExpressionNode left, ExpressionNode right) : ExpressionNode
{
    // A key compared with a number is the common case: its operands are read without a call.
    private readonly int leftSlot = left is SlotNode slot ? slot.Slot : -1;
    /// <summary>
    /// Both fields are fixed at construction, so they match the operands only because Folded makes
    /// a new node: in a comparison of a slot with 2 + 3, the rebuilt node sees the constant 5.
    /// </summary>
    private readonly bool rightIsConstant = right is ConstantNode;
    private readonly ExpressionValue rightConstant = right is ConstantNode constant ? constant.Value : default;

    /// <summary>
    /// Makes 'ABC' equal 'abc', and a full-width letter equal its half-width form.
    /// </summary>
    private const CompareOptions TextComparison = CompareOptions.IgnoreCase | CompareOptions.IgnoreKanaType | CompareOptions.IgnoreWidth;

    internal override ExpressionNode Folded()
    {
        var (l, r) = (left.Folded(), right.Folded());
        var node = new BinaryNode(op, l, r);
        return l is ConstantNode && r is ConstantNode ? FoldedOrSelf(node) : node;
    }

    public override ExpressionValue Evaluate(ExpressionValue[] slots)
    {
        var l = leftSlot >= 0 ? slots[leftSlot] : left.Evaluate(slots);
        var r = rightIsConstant ? rightConstant : right.Evaluate(slots);
        // Shortcut for comparing two 32-bit integers; it gives what ResultKind and Compare would
        // give for them. Arithmetic is kept out because its result is a number, not a boolean.
        if (l.Kind == ExpressionKind.Int32 && r.Kind == ExpressionKind.Int32 && !IsArithmetic)
            return ExpressionValue.Of(Holds(l.AsInt32().CompareTo(r.AsInt32())));
        // A NULL on either side makes the whole result NULL, so NULL = NULL is not true and
        // joining a text with NULL gives NULL.
        if (l.IsNull || r.IsNull)
            return ExpressionValue.Null;
        var kind = ResultKind(l.Kind, r.Kind) ?? throw Mismatch(l, r);
        return op switch
        {
            ExpressionOperator.Plus => Add(kind, l, r),
            ExpressionOperator.Minus => Arithmetic(kind, l, r),
            ExpressionOperator.Multiply => Arithmetic(kind, l, r),
            ExpressionOperator.Divide => Arithmetic(kind, l, r),
            ExpressionOperator.Modulo => Modulo(kind, l, r),
            _ => ExpressionValue.Of(Holds(Compare(kind, l, r))),
        };
    }

    private bool IsArithmetic => op is ExpressionOperator.Plus or ExpressionOperator.Minus or ExpressionOperator.Multiply
        or ExpressionOperator.Divide or ExpressionOperator.Modulo;

    /// <summary>The kind two operands are computed in; none when they cannot meet.</summary>
    private ExpressionKind? ResultKind(ExpressionKind l, ExpressionKind r)
    {
        // Plus with a text on either side joins texts, so 1 + 'a' is computed as String. This must
        // come before the ranking, which would choose Int32 and then reject the text.
        if (op == ExpressionOperator.Plus && (l == ExpressionKind.String || r == ExpressionKind.String))
            return ExpressionKind.String;
        // The higher rank wins. Text ranks lowest, so comparing '5' with 5 is done in Int32, and a
        // Decimal meeting a Double is computed in Double.
        var wider = Rank(l) >= Rank(r) ? l : r;
        // Outside joining, arithmetic does not convert texts or booleans: '5' - 3 and true * 2
        // have no common kind. Two texts pass this test, and Arithmetic or Modulo rejects them.
        if (IsArithmetic && wider != ExpressionKind.String && (!IsNumber(l) || !IsNumber(r)))
            return null;
        // Integers divide as doubles: 7 / 2 is 3.5, and 1 / 0 is infinity instead of an error.
        if (op == ExpressionOperator.Divide && wider is ExpressionKind.Int32 or ExpressionKind.Int64)
            return ExpressionKind.Double;
        return wider;
    }

    /// <summary>
    /// Only the order of these numbers matters, as they are compared with each other and nothing
    /// else.
    /// </summary>
    private static int Rank(ExpressionKind kind) => kind switch
    {
        ExpressionKind.String => -5,
        ExpressionKind.Boolean => -2,
        ExpressionKind.Int32 => 7,
        ExpressionKind.Int64 => 10,
        ExpressionKind.Decimal => 14,
        _ => 18,
    };

    private static bool IsNumber(ExpressionKind kind) =>
        kind is ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Decimal or ExpressionKind.Double;

    private ExpressionValue Add(ExpressionKind kind, ExpressionValue l, ExpressionValue r) =>
        kind == ExpressionKind.String ? ExpressionValue.Of(l.AsText() + r.AsText()) : Arithmetic(kind, l, r);

    private ExpressionValue Arithmetic(ExpressionKind kind, ExpressionValue l, ExpressionValue r)
    {
        // Covers the conversion of the operands as well as the operation, so an overflow in either
        // is reported in the expression's own exception type.
        try
        {
            return kind switch
            {
                ExpressionKind.Int32 => ExpressionValue.Of(Apply(l.AsInt32(), r.AsInt32())),
                ExpressionKind.Int64 => ExpressionValue.Of(Apply(l.AsInt64(), r.AsInt64())),
                ExpressionKind.Decimal => ExpressionValue.Of(Apply(l.AsDecimal(), r.AsDecimal())),
                ExpressionKind.Double => ExpressionValue.Of(Apply(l.AsDouble(), r.AsDouble())),
                _ => throw Mismatch(l, r),
            };
        }
        catch (OverflowException)
        {
            throw new ExpressionException("value is either too large or too small for type " + kind);
        }
        catch (DivideByZeroException)
        {
            throw new ExpressionException("attempted to divide by zero in " + kind);
        }
    }

    /// <summary>
    /// Division does not get here, since ResultKind turns it into Double; the last arm is therefore
    /// multiplication. Overflow throws and is not widened: 2147483647 + 1 is an error.
    /// </summary>
    private int Apply(int a, int b) => op switch
    {
        ExpressionOperator.Plus => checked(a + b),
        ExpressionOperator.Minus => checked(a - b),
        _ => checked(a * b),
    };

    private long Apply(long a, long b) => op switch
    {
        ExpressionOperator.Plus => checked(a + b),
        ExpressionOperator.Minus => checked(a - b),
        _ => checked(a * b),
    };

    private decimal Apply(decimal a, decimal b) => op switch
    {
        ExpressionOperator.Plus => a + b,
        ExpressionOperator.Minus => a - b,
        ExpressionOperator.Multiply => a * b,
        _ => a / b,
    };

    /// <summary>
    /// Doubles do not throw on overflow or a zero divisor; the result is infinity or NaN.
    /// </summary>
    private double Apply(double a, double b) => op switch
    {
        ExpressionOperator.Plus => a + b,
        ExpressionOperator.Minus => a - b,
        ExpressionOperator.Multiply => a * b,
        _ => a / b,
    };

    /// <summary>Only integers have a remainder; it is taken in 64 bits and kept in the operands' kind.</summary>
    private static ExpressionValue Modulo(ExpressionKind kind, ExpressionValue l, ExpressionValue r)
    {
        if (kind is not (ExpressionKind.Int32 or ExpressionKind.Int64))
            throw new ExpressionException("type mismatch in Mod of " + l.Describe() + " and " + r.Describe());
        try
        {
            // In 64 bits -2147483648 % -1 is 0, where a 32-bit remainder would overflow. The sign
            // follows the left operand, so -7 % 3 is -1.
            var remainder = l.AsInt64() % r.AsInt64();
            return kind == ExpressionKind.Int32 ? ExpressionValue.Of(Convert.ToInt32(remainder)) : ExpressionValue.Of(remainder);
        }
        catch (Exception e) when (e is DivideByZeroException or OverflowException)
        {
            throw new ExpressionException("cannot take the remainder of " + l.Describe() + " by " + r.Describe());
        }
    }

    /// <summary>
    /// Gives a negative, zero or positive number that Holds turns into the answer.
    /// </summary>
    private int Compare(ExpressionKind kind, ExpressionValue l, ExpressionValue r)
    {
        // An operand that cannot be converted to the common kind is caught and falls through to
        // the mismatch at the end, as does a kind with no case here.
        try
        {
            switch (kind)
            {
                case ExpressionKind.Int32:
                    return l.AsInt32().CompareTo(r.AsInt32());
                case ExpressionKind.Int64:
                case ExpressionKind.Decimal:
                    // Decimal holds each 64-bit integer exactly, so nothing is rounded before the
                    // comparison.
                    return decimal.Compare(l.AsDecimal(), r.AsDecimal());
                case ExpressionKind.Double:
                    // CompareTo ranks NaN equal to itself and below other numbers, unlike the ==
                    // and < operators.
                    return l.AsDouble().CompareTo(r.AsDouble());
                case ExpressionKind.String:
                    return CompareTexts(l.AsText(), r.AsText());
                // Booleans have no order, so < or >= between two of them ends in the mismatch.
                case ExpressionKind.Boolean when op is ExpressionOperator.EqualTo or ExpressionOperator.NotEqual:
                    return (l.AsBoolean() ? 1 : 0) - (r.AsBoolean() ? 1 : 0);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
        }
        throw Mismatch(l, r);
    }

    /// <summary>Texts compare without regard to case, kana type and width, trailing blanks ignored.</summary>
    private static int CompareTexts(string a, string b)
    {
        var lengthA = TrimmedLength(a);
        var lengthB = TrimmedLength(b);
        // Comparing by length avoids cutting new strings for the trimmed texts.
        return CultureInfo.InvariantCulture.CompareInfo.Compare(a, 0, lengthA, b, 0, lengthB, TextComparison);
    }

    /// <summary>
    /// Counts off trailing ordinary and ideographic spaces only; tabs and leading blanks still
    /// count. A text of nothing but blanks gives 0 and so equals the empty text.
    /// </summary>
    private static int TrimmedLength(string s)
    {
        var length = s.Length;
        while (length > 0 && s[length - 1] is ' ' or '\u3000')
            length--;
        return length;
    }

    private bool Holds(int comparison) => op switch
    {
        ExpressionOperator.EqualTo => comparison == 0,
        ExpressionOperator.NotEqual => comparison != 0,
        ExpressionOperator.LessThan => comparison < 0,
        ExpressionOperator.LessOrEqual => comparison <= 0,
        ExpressionOperator.GreaterThan => comparison > 0,
        _ => comparison >= 0,
    };

    private ExpressionException Mismatch(ExpressionValue l, ExpressionValue r) =>
        new("type mismatch in " + op + " of " + l.Describe() + " and " + r.Describe());
}
