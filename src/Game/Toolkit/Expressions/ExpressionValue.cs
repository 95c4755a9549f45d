using System.Globalization;

namespace MistyHarbour.Toolkit.Expressions;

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
public readonly struct ExpressionValue
{
    // Small enough to live in registers: integers, booleans and the bits of a double share one field; a text or
    // a boxed decimal (rare in conditions) is the reference.
    private readonly object? reference;
    private readonly long bits;
    private readonly ExpressionKind kind;

    public ExpressionKind Kind => kind;

    private ExpressionValue(ExpressionKind kind, long bits, object? reference = null)
    {
        this.kind = kind;
        this.bits = bits;
        this.reference = reference;
    }

    private double Real => BitConverter.Int64BitsToDouble(bits);

    private decimal Exact => (decimal)reference!;

    private string? Text => reference as string;

    public static readonly ExpressionValue Null;
    public static readonly ExpressionValue True = new(ExpressionKind.Boolean, 1);
    public static readonly ExpressionValue False = new(ExpressionKind.Boolean, 0);

    public static ExpressionValue Of(bool value) => new(ExpressionKind.Boolean, value ? 1 : 0);

    public static ExpressionValue Of(int value) => new(ExpressionKind.Int32, value);

    public static ExpressionValue Of(long value) => new(ExpressionKind.Int64, value);

    public static ExpressionValue Of(decimal value) => new(ExpressionKind.Decimal, 0, value);

    public static ExpressionValue Of(double value) => new(ExpressionKind.Double, BitConverter.DoubleToInt64Bits(value));

    public static ExpressionValue Of(string value) => new(ExpressionKind.String, 0, value);

    public bool IsNull => Kind == ExpressionKind.Null;

    /// <summary>A boolean that holds.</summary>
    internal bool IsTrue => bits != 0;

    public bool IsNumeric => Kind is ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Decimal or ExpressionKind.Double;

    /// <summary>The value as the platform's own evaluator returns it (<see cref="DBNull"/> for null).</summary>
    public object ToObject() => Kind switch
    {
        ExpressionKind.Boolean => bits != 0,
        ExpressionKind.Int32 => (int)bits,
        ExpressionKind.Int64 => bits,
        ExpressionKind.Decimal => Exact,
        ExpressionKind.Double => Real,
        ExpressionKind.String => Text!,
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
        ExpressionKind.Boolean => bits != 0,
        ExpressionKind.String => bool.Parse(Text!),
        _ => throw new ExpressionException("cannot convert " + Describe() + " to a boolean"),
    };

    internal int AsInt32() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Boolean => (int)bits,
        ExpressionKind.Int64 => Convert.ToInt32(bits),
        ExpressionKind.Decimal => Convert.ToInt32(Exact),
        ExpressionKind.Double => Convert.ToInt32(Real),
        ExpressionKind.String => Convert.ToInt32(Text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal long AsInt64() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => bits,
        ExpressionKind.Decimal => Convert.ToInt64(Exact),
        ExpressionKind.Double => Convert.ToInt64(Real),
        ExpressionKind.String => Convert.ToInt64(Text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal decimal AsDecimal() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => bits,
        ExpressionKind.Decimal => Exact,
        ExpressionKind.Double => Convert.ToDecimal(Real),
        ExpressionKind.String => Convert.ToDecimal(Text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal double AsDouble() => Kind switch
    {
        ExpressionKind.Int32 or ExpressionKind.Int64 or ExpressionKind.Boolean => bits,
        ExpressionKind.Decimal => (double)Exact,
        ExpressionKind.Double => Real,
        ExpressionKind.String => Convert.ToDouble(Text, CultureInfo.InvariantCulture),
        _ => throw Mismatch(),
    };

    internal string AsText() => Kind == ExpressionKind.String ? Text! : ToString();

    internal ExpressionValue Negated() => Kind switch
    {
        ExpressionKind.Int32 => Of(unchecked(-(int)bits)),
        ExpressionKind.Int64 => Of(unchecked(-bits)),
        ExpressionKind.Decimal => Of(-Exact),
        ExpressionKind.Double => Of(-Real),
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
