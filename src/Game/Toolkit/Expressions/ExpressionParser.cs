/*
 * Turns expression text into a node tree in one left-to-right pass. Parse loops over Scan, which
 * classifies the next token and leaves its details in start, position, scannedOp and
 * scannedConstant. Operands become nodes on one stack while operators wait on a second, and Build
 * moves operators into nodes once a looser or equal operator, a closing parenthesis or the end
 * arrives. The field previous links both halves: it tells Parse whether an operand is due, and
 * Scan whether a point may begin a number. These fields are never reset, so each call of the
 * static Parse makes its own instance.
 */
using System.Globalization;

namespace MistyHarbour.Toolkit.Expressions;

/// <summary>
/// Reads the data-column expression syntax into a tree, with the platform evaluator's own scanner and operator
/// precedence machine, so that malformed text fails (and odd text succeeds) exactly where it does there.
/// Supported: integer, decimal and exponent numbers, texts in single quotes, TRUE, FALSE, NULL, parentheses,
/// + - * / %, the comparisons = &lt;&gt; &lt; &lt;= &gt; &gt;=, IS [NOT] NULL, and NOT, AND, OR in any letter
/// case. Names (columns, functions), IN, LIKE, BETWEEN, dates and bitwise operators are refused: the store has no
/// columns, so a name can never be found, and the game's conditions use none of the rest.
/// </summary>
public sealed class ExpressionParser
{
    private const int MaxDepth = 100;

    // Binding strength, loosest first, as the platform numbers them.
    private const int PriStart = 0;
    /// <summary>
    /// Lower than PriLow, so Build(PriLow) stops at an open parenthesis and leaves it for the
    /// closing one to pop.
    /// </summary>
    private const int PriParen = 2;
    private const int PriLow = 3;
    private const int PriOr = 7;
    private const int PriAnd = 8;
    /// <summary>
    /// Looser than the comparisons but tighter than AND: NOT 1 = 2 AND TRUE groups as (NOT (1 = 2))
    /// AND TRUE.
    /// </summary>
    private const int PriNot = 9;
    private const int PriIs = 10;
    private const int PriRelOp = 13;
    private const int PriPlusMinus = 16;
    /// <summary>
    /// Looser than * and /, so 7 % 2 * 3 groups as 7 % (2 * 3) and gives 1, not 3.
    /// </summary>
    private const int PriMod = 17;
    private const int PriMulDiv = 19;
    private const int PriNeg = 20;
    /// <summary>
    /// Tighter than any operator, so whichever Build comes next turns a waiting constant into a
    /// node first.
    /// </summary>
    private const int PriMax = 24;

    /// <summary>The words the syntax reserves, sorted as the platform searches them.</summary>
    private static readonly string[] ReservedWords =
        ["And", "Between", "Child", "False", "In", "Is", "Like", "Not", "Null", "Or", "Parent", "True"];

    private enum Token
    {
        End,
        Integer,
        Decimal,
        Exponent,
        Text,
        LeftParen,
        RightParen,
        Binary,
        Unary,
        Constant,
    }

    /// <summary>
    /// What stands just before the scan position. Empty means an operand is due; Parse and Scan
    /// only test for Empty, so the other two act alike.
    /// </summary>
    private enum Operand
    {
        Empty,
        Scalar,
        Expression,
    }

    private enum Entry
    {
        Start,
        Paren,
        Binary,
        Unary,
        Constant,
    }

    /// <summary>
    /// An entry waiting for its operands. Op matters for Binary and Unary, Constant for
    /// Entry.Constant; Start and Paren only act as barriers through their low priority.
    /// </summary>
    private readonly record struct Pending(Entry Type, ExpressionOperator Op, ExpressionValue Constant, int Priority);

    private readonly string text;
    private readonly Func<int, int>? slotAt;
    /// <summary>
    /// Bounds what is waiting, not the length of the text: 1 + 1 + 1 and so on is reduced at each
    /// sign and never piles up, while nested parentheses do. The Start entry takes one place,
    /// leaving 99.
    /// </summary>
    private readonly Pending[] pending = new Pending[MaxDepth];
    private readonly ExpressionNode[] nodes = new ExpressionNode[MaxDepth];
    private int pendingCount;
    private int nodeCount;
    private int position;
    private int start;
    private Operand previous;
    private ExpressionOperator scannedOp;
    private ExpressionValue scannedConstant;

    private ExpressionParser(string text, Func<int, int>? slotAt)
    {
        this.text = text;
        this.slotAt = slotAt;
    }

    /// <summary>
    /// Reads an expression; throws <see cref="ExpressionException"/> when it is malformed or uses what is not
    /// supported. <paramref name="slotAt"/>, when given, names for a number starting at a text position the slot
    /// it is read from at evaluation (or -1 to keep the number).
    /// </summary>
    public static ExpressionNode Parse(string text, Func<int, int>? slotAt = null) => new ExpressionParser(text, slotAt).Parse();

    /// <summary>
    /// Gives '\0' past the end, so the scanner can look ahead without a range check; that character
    /// is neither digit, letter nor blank and stops each loop that uses it.
    /// </summary>
    private char At(int index) => index < text.Length ? text[index] : '\0';

    private ExpressionNode Parse()
    {
        // The bottom entry has priority 0 and Build is never called with less than PriLow, so Top
        // always has an entry to look at.
        Push(new Pending(Entry.Start, ExpressionOperator.Noop, default, PriStart));
        while (true)
        {
            var token = Scan();
            switch (token)
            {
                case Token.End:
                    // The text ended where an operand was due. With no node built, as for blank
                    // text, the result is the null constant; after 1 + there is a node, so it is
                    // an error.
                    if (previous == Operand.Empty)
                    {
                        if (nodeCount == 0)
                            return new ConstantNode(ExpressionValue.Null);
                        throw new ExpressionException("Syntax error: Missing operand after '" + Describe(Top()) + "' operator.");
                    }
                    Build(PriLow);
                    // After Build only Start should remain. An open parenthesis stops Build and
                    // stays on the stack, so (1 ends with two entries.
                    if (pendingCount != 1)
                        throw new ExpressionException("Syntax error: Missing ')'.");
                    return nodes[0].Folded();

                case Token.Integer or Token.Decimal or Token.Exponent or Token.Text:
                    if (previous != Operand.Empty)
                        throw new ExpressionException("Syntax error: Missing operator before '" + Scanned() + "' operand.");
                    previous = Operand.Scalar;
                    PushNode(Leaf(token));
                    break;

                case Token.LeftParen:
                    if (previous != Operand.Empty)
                        throw new ExpressionException("Syntax error: a function call or a name before '(' is not supported.");
                    Push(new Pending(Entry.Paren, ExpressionOperator.Noop, default, PriParen));
                    break;

                case Token.RightParen:
                    // Reduces the group back to its opening parenthesis. With an operand still due
                    // nothing is built, so the entry popped below is the one lacking it: '(' for
                    // () and Plus for (1 + ).
                    if (previous != Operand.Empty)
                        Build(PriLow);
                    if (pendingCount <= 1)
                        throw new ExpressionException("Syntax error: Too many ')'.");
                    var open = pending[--pendingCount];
                    if (previous == Operand.Empty)
                        throw new ExpressionException("Syntax error: Missing operand after '" + Describe(open) + "' operator.");
                    // The group stays a node of its own, so IsOf meets a UnaryNode, not a bare
                    // constant, in IS (NULL).
                    PushNode(new UnaryNode(ExpressionOperator.Noop, PopNode()));
                    previous = Operand.Expression;
                    break;

                // Where an operand is due, + or - is a sign. It is pushed without a Build because
                // the operators to its left still wait for this operand: in 2 * -3 the sign is
                // applied first, then the product.
                case Token.Binary when previous == Operand.Empty:
                    if (scannedOp == ExpressionOperator.Plus)
                        scannedOp = ExpressionOperator.UnaryPlus;
                    else if (scannedOp == ExpressionOperator.Minus)
                        scannedOp = ExpressionOperator.Negative;
                    else
                        throw new ExpressionException("Syntax error: Missing operand before '" + Scanned() + "' operator.");
                    Push(new Pending(Entry.Unary, scannedOp, default, PriNeg));
                    break;

                case Token.Binary:
                    previous = Operand.Empty;
                    // Reduces the left side before pushing. Equal priorities are included, which
                    // makes operators group from the left: 8 - 3 - 2 becomes (8 - 3) - 2 = 3.
                    Build(Priority(scannedOp));
                    Push(new Pending(Entry.Binary, scannedOp, default, Priority(scannedOp)));
                    break;

                case Token.Unary:
                    // Leaves previous alone and builds nothing. In x IS NOT NULL, NOT waits above
                    // IS and wraps the null first, which is the shape IsOf looks for.
                    Push(new Pending(Entry.Unary, scannedOp, default, PriNot));
                    break;

                case Token.Constant:
                    if (previous != Operand.Empty)
                        throw new ExpressionException("Syntax error: Missing operator before '" + Scanned() + "' operand.");
                    Push(new Pending(Entry.Constant, ExpressionOperator.Noop, scannedConstant, PriMax));
                    previous = Operand.Expression;
                    break;
            }
        }
    }

    private ExpressionNode Leaf(Token token)
    {
        // The position is that of the first digit or point, without a sign: for -5 it is 1, and
        // the minus still applies to the slot. Texts are never offered, and a number given a slot
        // is not read here at all.
        var slot = token == Token.Text || slotAt == null ? -1 : slotAt(start);
        if (slot >= 0)
            return new SlotNode(slot);
        var literal = Scanned();
        return new ConstantNode(token switch
        {
            Token.Integer => ExpressionValue.IntegerLiteral(literal),
            Token.Decimal => ExpressionValue.DecimalLiteral(literal),
            Token.Exponent => Exponent(literal),
            _ => ExpressionValue.Of(literal[1..^1].Replace("''", "'")),
        });
    }

    private static ExpressionValue Exponent(string literal)
    {
        try
        {
            return ExpressionValue.ExponentLiteral(literal);
        }
        catch (FormatException)
        {
            // ScanNumber accepts an exponent without digits, so 1e gets this far and fails here,
            // as the exception type callers expect.
            throw new ExpressionException("not a number: " + literal);
        }
    }

    /// <summary>Turns every pending operator binding at least as tightly as <paramref name="priority"/> into a node.</summary>
    private void Build(int priority)
    {
        while (Top().Priority >= priority)
        {
            var entry = pending[--pendingCount];
            switch (entry.Type)
            {
                case Entry.Binary:
                    // The right operand was pushed last, so it comes off first; swapping the two
                    // would reverse subtraction, division and the ordering comparisons.
                    var right = PopNode();
                    var left = PopNode();
                    PushNode(BinaryOf(entry.Op, left, right));
                    break;
                case Entry.Unary:
                    PushNode(new UnaryNode(entry.Op, PopNode()));
                    break;
                case Entry.Constant:
                    PushNode(new ConstantNode(entry.Constant));
                    break;
            }
        }
    }

    private static ExpressionNode BinaryOf(ExpressionOperator op, ExpressionNode left, ExpressionNode right) => op switch
    {
        ExpressionOperator.And => new LogicalNode(isAnd: true, left, right),
        ExpressionOperator.Or => new LogicalNode(isAnd: false, left, right),
        ExpressionOperator.Is => IsOf(left, right),
        _ => new BinaryNode(op, left, right),
    };

    /// <summary>Only IS NULL and IS NOT NULL are valid.</summary>
    private static IsNullNode IsOf(ExpressionNode left, ExpressionNode right)
    {
        var negated = false;
        if (right is UnaryNode unary)
        {
            // NOT NULL arrives as a unary node around the null. The inner node then goes through
            // the same null check as plain IS NULL.
            if (!unary.IsNot(out var inner))
                throw new ExpressionException("Syntax error: Invalid usage of 'Is' operator.");
            negated = true;
            right = inner;
        }
        if (right is not ConstantNode constant || !constant.IsNullConstant)
            throw new ExpressionException("Syntax error: Invalid usage of 'Is' operator.");
        return new IsNullNode(negated, left);
    }

    private static int Priority(ExpressionOperator op) => op switch
    {
        ExpressionOperator.Or => PriOr,
        ExpressionOperator.And => PriAnd,
        ExpressionOperator.Is => PriIs,
        ExpressionOperator.Plus or ExpressionOperator.Minus => PriPlusMinus,
        ExpressionOperator.Modulo => PriMod,
        ExpressionOperator.Multiply or ExpressionOperator.Divide => PriMulDiv,
        _ => PriRelOp,
    };

    private Pending Top() => pending[pendingCount - 1];

    private void Push(Pending entry)
    {
        if (pendingCount >= MaxDepth)
            throw new ExpressionException("Expression is too complex.");
        pending[pendingCount++] = entry;
    }

    private void PushNode(ExpressionNode node)
    {
        if (nodeCount >= MaxDepth - 2)
            throw new ExpressionException("Expression is too complex.");
        nodes[nodeCount++] = node;
    }

    private ExpressionNode PopNode()
    {
        // Reached by TRUE NOT: the constant still waits below NOT on the pending stack, so NOT is
        // built first and finds no node.
        if (nodeCount == 0)
            throw new ExpressionException("Syntax error: an operator has no operand.");
        return nodes[--nodeCount];
    }

    private static string Describe(Pending entry) => entry.Type == Entry.Paren ? "(" : entry.Op.ToString();

    /// <summary>
    /// The end token moves position one past the text, hence the Min.
    /// </summary>
    private string Scanned() => text[start..Math.Min(position, text.Length)];

    // ---- scanner ----

    private Token Scan()
    {
        while (true)
        {
            start = position;
            var c = At(position++);
            switch (c)
            {
                // A '\0' inside the text also ends the expression, and what follows it is not
                // read.
                case '\0':
                    return Token.End;
                case ' ' or '\t' or '\n' or '\r':
                    SkipWhite();
                    continue;
                case '(':
                    return Token.LeftParen;
                case ')':
                    return Token.RightParen;
                case '\'':
                    ScanText();
                    return Token.Text;
                case '=':
                    return BinaryToken(ExpressionOperator.EqualTo);
                case '>':
                    // Blanks may split a two-character operator: > = reads as >=, and < > as <>.
                    SkipWhite();
                    return BinaryToken(Follows('=') ? ExpressionOperator.GreaterOrEqual : ExpressionOperator.GreaterThan);
                case '<':
                    SkipWhite();
                    return BinaryToken(Follows('=') ? ExpressionOperator.LessOrEqual
                        : Follows('>') ? ExpressionOperator.NotEqual : ExpressionOperator.LessThan);
                case '+':
                    return BinaryToken(ExpressionOperator.Plus);
                case '-':
                    return BinaryToken(ExpressionOperator.Minus);
                case '*':
                    return BinaryToken(ExpressionOperator.Multiply);
                case '/':
                    return BinaryToken(ExpressionOperator.Divide);
                case '%':
                    return BinaryToken(ExpressionOperator.Modulo);
                // Only where an operand is due can a point begin a number, as in .5; after an
                // operand it is refused by the next case.
                case '.' when previous == Operand.Empty:
                    return ScanNumber();
                case '.' or ',' or '#' or '[' or '`' or '&' or '|' or '^' or '~':
                    throw Unsupported();
                case '0' when At(position) is 'x' or 'X':
                    throw Unsupported();
                case >= '0' and <= '9':
                    return ScanNumber();
                default:
                    return ScanWord(c);
            }
        }
    }

    private Token BinaryToken(ExpressionOperator op)
    {
        scannedOp = op;
        return Token.Binary;
    }

    private bool Follows(char c)
    {
        if (At(position) != c)
            return false;
        position++;
        return true;
    }

    private void SkipWhite()
    {
        // Skips any control character except '\0', though Scan only enters here after a space, tab
        // or line break.
        while (position < text.Length && text[position] is <= ' ' and not '\0')
            position++;
    }

    private void ScanText()
    {
        while (position < text.Length)
        {
            var c = text[position++];
            if (c != '\'')
                continue;
            // A doubled quote belongs to the text, so both are passed over and Leaf reduces them
            // later; a single one closes it.
            if (At(position) != '\'')
                return;
            position++;
        }
        throw new ExpressionException("The expression contains an invalid string constant: " + text[start..] + ".");
    }

    /// <summary>Digits, an optional point and digits, an optional exponent; the kind follows what was written.</summary>
    private Token ScanNumber()
    {
        SkipDigits();
        // Scan has already consumed a leading point, so .5 shows no point here and returns
        // Integer; IntegerLiteral then falls through to the double 0.5, whereas 0.5 becomes a
        // decimal.
        var point = Follows('.');
        SkipDigits();
        if (At(position) is not ('e' or 'E'))
            return point ? Token.Decimal : Token.Integer;
        position++;
        if (At(position) is '-' or '+')
            position++;
        SkipDigits();
        return Token.Exponent;
    }

    private void SkipDigits()
    {
        while (At(position) is >= '0' and <= '9')
            position++;
    }

    /// <summary>A reserved word, or a name, which is never supported.</summary>
    private Token ScanWord(char first)
    {
        // Every reserved word begins with two letters, so a lone letter such as x skips the search
        // and is reported as a name.
        if (IsLetter(At(position)))
        {
            SkipNameCharacters();
            var word = text[start..position];
            var reserved = FindReserved(word);
            if (reserved != null)
                return ReservedToken(reserved);
        }
        if (IsNameCharacter(first))
        {
            SkipNameCharacters();
            throw new ExpressionException("Cannot find column [" + text[start..position] + "].");
        }
        throw Unsupported();
    }

    private Token ReservedToken(string word)
    {
        switch (word)
        {
            case "And":
                return BinaryToken(ExpressionOperator.And);
            case "Or":
                return BinaryToken(ExpressionOperator.Or);
            case "Is":
                return BinaryToken(ExpressionOperator.Is);
            case "Not":
                scannedOp = ExpressionOperator.Not;
                return Token.Unary;
            case "True":
                scannedConstant = ExpressionValue.True;
                return Token.Constant;
            case "False":
                scannedConstant = ExpressionValue.False;
                return Token.Constant;
            case "Null":
                scannedConstant = ExpressionValue.Null;
                return Token.Constant;
            default:
                // Reached by Between, Child, In, Like and Parent: reserved, so they are not
                // reported as missing columns.
                throw new ExpressionException("The operator " + word + " is not supported.");
        }
    }

    /// <summary>The reserved word the name spells, compared as the platform does (invariant culture, any case).</summary>
    private static string? FindReserved(string name)
    {
        var comparer = CultureInfo.InvariantCulture.CompareInfo;
        int lo = 0, hi = ReservedWords.Length - 1;
        do
        {
            var i = (lo + hi) / 2;
            var c = comparer.Compare(ReservedWords[i], name, CompareOptions.IgnoreCase);
            // Returns the table's spelling, not the user's, so oR reaches ReservedToken as Or.
            if (c == 0)
                return ReservedWords[i];
            if (c < 0)
                lo = i + 1;
            else
                hi = i - 1;
        } while (lo <= hi);
        return null;
    }

    private void SkipNameCharacters()
    {
        while (IsNameCharacter(At(position)))
            position++;
    }

    private static bool IsLetter(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '_';

    /// <summary>
    /// Every character beyond ASCII counts as part of a name, so an accented word is reported whole
    /// as an unknown column.
    /// </summary>
    private static bool IsNameCharacter(char c) => IsLetter(c) || c is (>= '0' and <= '9') or '$' || c > '\x7f';

    /// <summary>
    /// The position is counted from 1: the # in 1 # 2 is reported at position 3.
    /// </summary>
    private ExpressionException Unsupported() =>
        new("Cannot interpret token '" + Scanned() + "' at position " + (start + 1).ToString(CultureInfo.InvariantCulture) + ".");
}
