/*
 * Collects the years that texts name and compares them as sets, so wording, order and numeral
 * style may differ between languages while the years may not. YearsIn does the reading, and a
 * theory pins its behaviour before the two content tests lean on it. One test compares the
 * language tables with each other, key by key. The other joins the map config, the room prefabs
 * and the tables through room ids and place-name keys. Both read the content from disk under Root,
 * with no game world running.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The years the story names agree: a text names the same years in all four tables, and a save made in the old
/// house is named by the year the room is walked in (its gameplay's year), in every language.
/// </summary>
public sealed partial class OldHouseYearsTests
{
    private static readonly string[] Languages = ["zh-hans", "zh-hant", "en", "ja"];

    private static readonly string Root = ContentLocator.FindRoot()!;

    private static Dictionary<string, string> Table(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "Language", language + ".json")))!;

    /// <summary>
    /// Matches 1800 to 1999 only, in either script. In 二〇一九年 the 一九 is followed by 年, not two more
    /// numerals, so 2019 yields nothing.
    /// </summary>
    [GeneratedRegex("1[89][0-9]{2}|一[八九][〇零一二三四五六七八九]{2}")]
    private static partial Regex YearPattern();

    /// <summary>
    /// Each numeral's index is its value, so the order matters: 一九九三 maps to 1, 9, 9, 3 and parses
    /// as 1993. The other zero, 零, is not in the string and is mapped separately.
    /// </summary>
    private const string ChineseDigits = "〇一二三四五六七八九";

    /// <summary>The years a text names, written in figures or in Chinese numerals, as numbers.</summary>
    public static SortedSet<int> YearsIn(string text) =>
        new(YearPattern().Matches(text).Select(m => int.Parse(
            string.Concat(m.Value.Select(c => c == '零' ? '0' : ChineseDigits.Contains(c) ? (char)('0' + ChineseDigits.IndexOf(c)) : c)),
            System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("照片里的屋子亮了起来。这是一九九三年的老宅。", "1993")]
    [InlineData("The old house, in 1993; the lighthouse, 1995.", "1993 1995")]
    [InlineData("老宅（一九九八年）", "1998")]
    [InlineData("一九〇七年、二〇一九年", "1907")]
    [InlineData("窗口 1024×768", "")]
    public void Years_are_read_in_figures_and_in_chinese_numerals(string text, string years)
    {
        Assert.Equal(years, string.Join(" ", YearsIn(text)));
    }

    [Fact]
    public void Every_text_names_the_same_years_in_all_four_tables()
    {
        var tables = Languages.ToDictionary(l => l, Table);
        var faults = new List<string>();
        // Only keys of the zh-hans table are walked, and a key missing from another table is
        // skipped, not reported.
        foreach (var (key, source) in tables["zh-hans"])
        {
            var years = string.Join(" ", YearsIn(source));
            foreach (var language in Languages.Skip(1))
            {
                if (tables[language].TryGetValue(key, out var text) && string.Join(" ", YearsIn(text)) != years)
                    faults.Add(language + " " + key + ": " + string.Join(" ", YearsIn(text)) + " where the source names " + years);
            }
        }
        // Faults are gathered first so that one failure lists every mismatch.
        Assert.Equal("", string.Join("\n", faults));
    }

    [Fact]
    public void A_save_in_the_old_house_is_named_by_the_year_its_room_is_walked_in()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "WalkMap", "MapConfigData.asset")));
        var rooms = new Dictionary<string, string>(StringComparer.Ordinal);
        // When two prefabs share a file name, the first one found is kept.
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories))
            rooms.TryAdd(Path.GetFileNameWithoutExtension(file), file);
        var tables = Languages.ToDictionary(l => l, Table);
        var checkedRooms = 0;
        foreach (var room in Descendants(config.RootElement).Where(e => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("roomId", out _)))
        {
            var id = room.GetProperty("roomId").GetString()!;
            if (!rooms.TryGetValue(id, out var file))
                continue;
            using var template = JsonDocument.Parse(File.ReadAllText(file));
            // Takes the first OldHouseGamePlay in the prefab; a room without one gives null and is
            // passed over.
            var year = Descendants(template.RootElement)
                .Where(e => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out var t) && t.GetString() == "OldHouseGamePlay")
                .Select(e => e.GetProperty("fsmEnum").GetString()!).FirstOrDefault();
            if (year == null)
                continue;
            checkedRooms++;
            // "Year1998" becomes "1998", which the place name must match exactly: a second year in
            // it, or none, fails.
            var walked = year.Replace("Year", "", StringComparison.Ordinal);
            var place = room.GetProperty("placeName").GetString()!;
            foreach (var language in Languages)
                Assert.True(string.Join(" ", YearsIn(tables[language][place])) == walked, id + " is walked in " + walked + " but its saves say " + tables[language][place] + " (" + language + ")");
        }
        // Keeps the test from passing emptily if the lookups stop finding rooms.
        Assert.Equal(8, checkedRooms);
    }

    /// <summary>
    /// Walks depth first, parent before children; a scalar yields just itself. Being lazy, it must
    /// be enumerated before the JsonDocument is disposed.
    /// </summary>
    private static IEnumerable<JsonElement> Descendants(JsonElement element)
    {
        yield return element;
        IEnumerable<JsonElement> children = element.ValueKind switch
        {
            JsonValueKind.Object => element.EnumerateObject().Select(p => p.Value),
            JsonValueKind.Array => element.EnumerateArray(),
            _ => [],
        };
        foreach (var child in children)
        {
            foreach (var d in Descendants(child))
                yield return d;
        }
    }
}
