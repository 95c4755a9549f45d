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
    private readonly Stack<bool> hasMembers = new();
    private bool afterName;

    public override string ToString() => text.ToString();

    public CompactJsonWriter BeginObject()
    {
        BeforeValue();
        text.Append('{');
        hasMembers.Push(false);
        return this;
    }

    public CompactJsonWriter EndObject()
    {
        hasMembers.Pop();
        text.Append('}');
        return this;
    }

    public CompactJsonWriter BeginArray()
    {
        BeforeValue();
        text.Append('[');
        hasMembers.Push(false);
        return this;
    }

    public CompactJsonWriter EndArray()
    {
        hasMembers.Pop();
        text.Append(']');
        return this;
    }

    public CompactJsonWriter Name(string name)
    {
        if (hasMembers.Pop())
            text.Append(',');
        hasMembers.Push(true);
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
        if (hasMembers.Count == 0)
            return;
        if (hasMembers.Pop())
            text.Append(',');
        hasMembers.Push(true);
    }

    private void AppendQuoted(string value) => JsonText.AppendQuoted(text, value);
}
