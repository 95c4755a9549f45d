using System.Globalization;
using System.Text;

namespace MistyHarbour.Story.Json;

/// <summary>
/// Writes the game's stored records as compact JSON, member by member in the order the caller gives. Texts keep
/// every character as it is except control characters, quotes and backslashes, which are escaped. Floats are
/// written by <see cref="JsonFloat"/> and never as NaN or Infinity.
/// </summary>
public sealed class CompactJsonWriter
{
    private readonly StringBuilder text = new();
    // Whether each open object or array has had a member yet, innermost last: an array grown by hand, as saves are
    // written in the frame a run starts, where a stack of flags would be compiled first.
    private bool[] hasMembers = new bool[8];
    private int depth;
    private bool afterName;

    public override string ToString() => text.ToString();

    public CompactJsonWriter BeginObject()
    {
        BeforeValue();
        text.Append('{');
        Open();
        return this;
    }

    public CompactJsonWriter EndObject()
    {
        Close();
        text.Append('}');
        return this;
    }

    public CompactJsonWriter BeginArray()
    {
        BeforeValue();
        text.Append('[');
        Open();
        return this;
    }

    public CompactJsonWriter EndArray()
    {
        Close();
        text.Append(']');
        return this;
    }

    public CompactJsonWriter Name(string name)
    {
        MarkMember();
        AppendQuoted(name);
        text.Append(':');
        afterName = true;
        return this;
    }

    public CompactJsonWriter String(string? value)
    {
        BeforeValue();
        if (value == null)
            text.Append("null");
        else
            AppendQuoted(value);
        return this;
    }

    public CompactJsonWriter Float(float value)
    {
        BeforeValue();
        text.Append(JsonFloat.Format(value));
        return this;
    }

    public CompactJsonWriter Int(int value)
    {
        BeforeValue();
        text.Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public CompactJsonWriter Bool(bool value)
    {
        BeforeValue();
        text.Append(value ? "true" : "false");
        return this;
    }

    /// <summary>A member holding an array: each item, in order, written by <paramref name="writeItem"/>.</summary>
    public CompactJsonWriter ArrayMember<T>(string name, IEnumerable<T> items, Action<CompactJsonWriter, T> writeItem)
    {
        Name(name).BeginArray();
        foreach (var item in items)
            writeItem(this, item);
        return EndArray();
    }

    public CompactJsonWriter Member(string name, string? value) => Name(name).String(value);

    public CompactJsonWriter Member(string name, float value) => Name(name).Float(value);

    public CompactJsonWriter Member(string name, int value) => Name(name).Int(value);

    public CompactJsonWriter Member(string name, bool value) => Name(name).Bool(value);

    private void BeforeValue()
    {
        if (afterName)
        {
            afterName = false;
            return;
        }
        if (depth == 0)
            return;
        MarkMember();
    }

    /// <summary>The innermost open object or array gets a member: a comma before every one after its first.</summary>
    private void MarkMember()
    {
        if (depth == 0)
            throw new InvalidOperationException("a member outside any object or array");
        if (hasMembers[depth - 1])
            text.Append(',');
        hasMembers[depth - 1] = true;
    }

    private void Open()
    {
        if (depth == hasMembers.Length)
        {
            var deeper = new bool[depth * 2];
            System.Array.Copy(hasMembers, deeper, depth);
            hasMembers = deeper;
        }
        hasMembers[depth++] = false;
    }

    private void Close()
    {
        if (depth == 0)
            throw new InvalidOperationException("an end without its object or array");
        depth--;
    }

    private void AppendQuoted(string value) => JsonText.AppendQuoted(text, value);
}
