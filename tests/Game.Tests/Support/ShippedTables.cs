using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.Support;

/// <summary>The four shipped language tables, as a test reads them straight from the content folder.</summary>
public static class ShippedTables
{
    /// <summary>The tables' names, one case each.</summary>
    public static TheoryData<string> Names => new() { "zh-hans", "zh-hant", "en", "ja" };

    /// <summary>The texts of the table named ("en", "ja", ...), key to text.</summary>
    public static Dictionary<string, string?> Texts(string table)
    {
        var path = Path.Combine(ContentLocator.FindRoot()!, "Language", table + ".json");
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(path))!;
    }
}
