/*
 * Runs the content build on a temporary copy of the shipped settings and language tables, and
 * checks both the language bundle it makes and the errors it reports. The constructor prepares the
 * copy anew for each test, so a test can damage a table without touching the shipped one. Tests
 * that expect success read the tables back out of the built bundle; the others change a source
 * file first and look for its name in the build's errors.
 */
using ContentBuilder;
using MistyHarbour.Boot;
using Loom.Content;
using MV.Avg;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Services;

/// <summary>
/// xunit runs the classes of one collection one after another, so these tests do not overlap with
/// others in it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LanguageContentTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string content;

    public LanguageContentTests()
    {
        var shipped = ContentLocator.FindRoot()!;
        content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Settings"));
        Directory.CreateDirectory(Path.Combine(content, "Language"));
        ShippedBuildSettings.CopyTo(content);
        // GetFiles takes only the files directly in the folder, here and for Language below, so
        // subfolders are not copied.
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Settings")))
            File.Copy(file, Path.Combine(content, "Settings", Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Language")))
            File.Copy(file, Path.Combine(content, "Language", Path.GetFileName(file)));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Lies beside the content folder, not in it, so built output never becomes build input.
    /// </summary>
    private string Out => Path.Combine(temp.Path, "out");

    [Fact]
    public void The_shipped_tables_hold_the_same_keys_in_all_four_languages_and_read_back()
    {
        var context = ContentBuild.Build(content, Out);

        var bundle = Assert.Single(context.Bundles, b => b.Name == "language");
        // The sources are .json but the built addresses end in .txt. The order matters too: it
        // makes tables[0] the English table, which the title check at the end relies on.
        Assert.Equal(["Language/en.txt", "Language/ja.txt", "Language/zh-hans.txt", "Language/zh-hant.txt"], bundle.Assets.Select(a => a.Address));
        var tables = bundle.Assets.Select(a => LanguageTableReader.Read(a.Bytes, out _)!).ToList();
        Assert.All(bundle.Assets, a => Assert.Equal(AssetTypes.Text, a.TypeName));
        // Sorting by ordinal lets the tables list their keys in different orders and still compare
        // equal.
        var keys = tables[0].Keys.Order(StringComparer.Ordinal).ToList();
        Assert.Contains(StartScreen.TitleKey, keys);
        Assert.All(tables, table => Assert.Equal(keys, table.Keys.Order(StringComparer.Ordinal)));
        Assert.All(tables, table => Assert.All(table.Values, value => Assert.False(string.IsNullOrWhiteSpace(value))));
        Assert.Equal("Lanterns of the Misty Harbour", tables[0][StartScreen.TitleKey]);
    }

    [Fact]
    public void Each_language_is_named_in_its_own_script_in_every_table()
    {
        var context = ContentBuild.Build(content, Out);
        var tables = Assert.Single(context.Bundles, b => b.Name == "language").Assets.Select(a => LanguageTableReader.Read(a.Bytes, out _)!).ToList();
        var ownNames = new Dictionary<Language, string>
        {
            [Language.ChineseSimplified] = "简体中文",
            [Language.ChineseTraditional] = "繁體中文",
            [Language.English] = "English",
            [Language.Japanese] = "日本語",
        };
        // The dictionary gives the key under which a language's name is stored, so the Japanese
        // table must also say "English" for English.
        foreach (var (language, name) in ownNames)
            Assert.All(tables, table => Assert.Equal(name, table[LocalizationMgr.LanguageDisplayDic[language]]));
    }

    [Fact]
    public void A_key_missing_from_one_table_fails_the_build()
    {
        var path = Path.Combine(content, "Language", "ja.json");
        // The table keeps its title but loses every other key, so the subtitle must be reported
        // against ja.json and not against the complete en.json.
        File.WriteAllText(path, "{ \"" + StartScreen.TitleKey + "\": \"霧の港のともしび\" }");

        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Build(content, Out));

        Assert.Contains(failure.Errors, e => e.StartsWith("Language/ja.json: key \"" + StartScreen.SubtitleKey + "\" is missing", StringComparison.Ordinal));
        Assert.DoesNotContain(failure.Errors, e => e.StartsWith("Language/en.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("zh-hant.json", null, "Language/zh-hant.json: missing")]
    [InlineData("en.json", "[\"not\", \"an object\"]", "Language/en.json: must hold one object")]
    [InlineData("en.json", "{ \"雾港灯影\": 3 }", "Language/en.json: the text of \"雾港灯影\" is not a string")]
    [InlineData("en.json", "{ \"a\": \"1\", \"a\": \"2\" }", "Language/en.json: key \"a\" occurs twice")]
    [InlineData("en.json", "{ \"a\": ", "Language/en.json: not valid JSON")]
    public void A_missing_or_malformed_language_source_fails_the_build(string file, string? text, string error)
    {
        var path = Path.Combine(content, "Language", file);
        // A null text stands for a source that does not exist. Other texts are written raw, since
        // a serialized dictionary could not hold the duplicate key or the broken JSON.
        if (text == null)
            File.Delete(path);
        else
            File.WriteAllText(path, text);

        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Build(content, Out));

        Assert.Contains(failure.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }
}
