using System.Globalization;
using System.Text;

namespace MistyHarbour.Story.Json;

/// <summary>
/// Writes a text as a quoted JSON string: quotes, backslashes and control characters escaped, every other
/// character kept as it is. The two writers of stored files differ only in which control characters they escape:
/// the stored records escape every one, the readable language tables (as the content generators write them) only
/// those below a blank.
/// </summary>
public static class JsonText
{
    public static void AppendQuoted(StringBuilder text, string value, bool belowBlankOnly = false)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (belowBlankOnly ? c < ' ' : char.IsControl(c))
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
