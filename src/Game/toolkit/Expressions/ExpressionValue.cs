using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>The kinds of value a data-column expression computes with.</summary>
public enum ExpressionKind : byte
{
    Null,
    Boolean,
    Int32,
    Int64,
    Decimal,
    Double,
    String,
}

/// <summary>
/// One value of a data-column expression, with the type rules of that syntax: integers that fit 32 bits stay
/// 32-bit, wider ones 64-bit, numbers with a point are decimals, numbers with an exponent doubles, and two operands
/// of different kinds meet in the wider kind (texts and booleans being the narrowest).
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public readonly struct ExpressionValue
{
    // One of the numbers is in use at a time, so they share their place.
    [FieldOffset(0)] private readonly string? text;
    [FieldOffset(8)] private readonly ExpressionKind kind;
    [FieldOffset(16)] private readonly long integer;
    [FieldOffset(16)] private readonly double real;
    [FieldOffset(16)] private readonly decimal exact;

    public ExpressionKind Kind => kind;

    private ExpressionValue(ExpressionKind kind, long integer = 0, double real = 0, decimal exact = 0, string? text = null)
    {
        this = default;
        this.kind = kind;
        this.text = text;
        switch (kind)
        {
            case ExpressionKind.Double:
                this.real = real;
                break;
            case ExpressionKind.Decimal:
                this.exact = exact;
                break;
            default:
                this.integer = integer;
                break;
        }
    }

    public static readonly ExpressionValue Null = default;
    public static readonly ExpressionValue True = new(ExpressionKind.Boolean, 1);
    public static readonly ExpressionValue False = new(ExpressionKind.Boolean, 0);

    public static ExpressionValue Of(bool value) => value ? True : False;

    public static ExpressionValue Of(int value) => new(ExpressionKind.Int32, value);

    public static ExpressionValue Of(long value) => new(ExpressionKind.Int64, value);

    public static ExpressionValue Of(decimal value) => new(ExpressionKind.Decimal, exact: value);

    public static ExpressionValue Of(double value) => new(ExpressionKind.Double, real: value);

    public static ExpressionValue Of(string value) => new(ExpressionKind.String, text: value);

    public bool IsNull => Kind == ExpressionKind.Null;

    public bool IsNumeric => Kind is ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Decimal or ExpressionKind.Double;

    /// <summary>The value as the platform's own evaluator returns it (<see cref="DBNull"/> for null).</summary>
    public object ToObject() => Kind switch
    {
        ExpressionKind.Boolean => integer != 0,
        ExpressionKind.Int32 => (int)integer,
        ExpressionKind.Int64 => integer,
        ExpressionKind.Decimal => exact,
        ExpressionKind.Double => real,
        ExpressionKind.String => text!,
        _ => DBNull.Value,
    };

    public override string ToString() => Convert.ToString(ToObject(), CultureInfo.InvariantCulture) ?? "";

    // ---- reading a literal the way the syntax does ----

    /// <summary>A number written with digits only: 32-bit, else 64-bit, else double; text that is none of them stays text.</summary>
    public static ExpressionValue IntegerLiteral(string literal)
    {
        if (int.TryParse(literal, NumberStyles.Integer, NumberFormatInfo.InvariantInfo, out var i4))
            return Of(i4);
        if (long.TryParse(literal, NumberStyles.Integer, NumberFormatInfo.InvariantInfo, out var i8))
            return Of(i8);
        return DoubleOrText(literal);
    }

    /// <summary>A number written with a point: decimal, else double; text that is neither stays text.</summary>
    public static ExpressionValue DecimalLiteral(string literal) =>
        decimal.TryParse(literal, NumberStyles.Number, NumberFormatInfo.InvariantInfo, out var d) ? Of(d) : DoubleOrText(literal);

    /// <summary>A number written with an exponent: a double; throws when it is none.</summary>
    public static ExpressionValue ExponentLiteral(string literal) =>
        Of(Convert.ToDouble(literal, NumberFormatInfo.InvariantInfo));

    private static ExpressionValue DoubleOrText(string literal) =>
        double.TryParse(literal, NumberStyles.Float | NumberStyles.AllowThousands, NumberFormatInfo.InvariantInfo, out var r8)
            ? Of(r8)
            : Of(literal);

    // ---- conversions used by the operators (the platform's Convert rules, invariant culture) ----

    internal bool AsBoolean() => Kind switch
    {
        ExpressionKind.Boolean => integer != 0,
        ExpressionKind.String => bool.Parse(text!),
        _ => throw new ExpressionException("cannot convert " + Describe() + " to a boolean"),
    };

    internal int AsInt32() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Boolean => (int)integer,
        ExpressionKind.Int64 => Convert.ToInt32(integer),
        ExpressionKind.Decimal => Convert.ToInt32(exact),
        ExpressionKind.Double => Convert.ToInt32(real),
        ExpressionKind.String => Convert.ToInt32(text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal long AsInt64() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => integer,
        ExpressionKind.Decimal => Convert.ToInt64(exact),
        ExpressionKind.Double => Convert.ToInt64(real),
        ExpressionKind.String => Convert.ToInt64(text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal decimal AsDecimal() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => integer,
        ExpressionKind.Decimal => exact,
        ExpressionKind.Double => Convert.ToDecimal(real),
        ExpressionKind.String => Convert.ToDecimal(text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal double AsDouble() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => integer,
        ExpressionKind.Decimal => (double)exact,
        ExpressionKind.Double => real,
        ExpressionKind.String => Convert.ToDouble(text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal string AsText() => Kind == ExpressionKind.String ? text! : ToString();

    internal ExpressionValue Negated() => Kind switch
    {
        ExpressionKind.Int32 => Of(unchecked(-(int)integer)),
        ExpressionKind.Int64 => Of(unchecked(-integer)),
        ExpressionKind.Decimal => Of(-exact),
        ExpressionKind.Double => Of(-real),
        _ => throw new ExpressionException("type mismatch in the unary minus of " + Describe()),
    };

    internal string Describe() => Kind == ExpressionKind.Null ? "null" : Kind + " " + ToString();

    private ExpressionException Mismatch() => new("type mismatch with " + Describe());
}

/// <summary>An expression that cannot be read or computed; condition evaluation counts it as false.</summary>
public sealed class ExpressionException : Exception
{
    public ExpressionException(string message) : base(message)
    {
    }
}
