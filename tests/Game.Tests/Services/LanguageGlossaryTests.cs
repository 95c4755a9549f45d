/*
 * Checks that the content build enforces a glossary: a language table using a refused word stops
 * the build with an error naming the table, the key, the word found and the word wanted. The
 * constructor puts the shipped settings, tables and glossary into a temporary folder for each
 * test, so a test may overwrite them. One test builds the copy unchanged, one swaps a single text
 * through Write, and one replaces the glossary itself. Changes must be on disk before
 * ContentBuild.Build runs, since it works from that folder.
 */
using System.Text.Json;
using ContentBuilder;
using ContentBuilder.Steps;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>The glossary of the language tables: one word per thing in each language, kept by the content build.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LanguageGlossaryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string content;

    public LanguageGlossaryTests()
    {
        var shipped = ContentLocator.FindRoot()!;
        content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Settings"));
        // Creating the nested folder creates Language as well, so the table copies below have a
        // place to go.
        Directory.CreateDirectory(Path.Combine(content, "Language", "Glossary"));
        ShippedBuildSettings.CopyTo(content);
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Settings")))
            File.Copy(file, Path.Combine(content, "Settings", Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Language")))
            File.Copy(file, Path.Combine(content, "Language", Path.GetFileName(file)));
        // The loop above copies only files directly in Language, so the glossary needs its own
        // copy. Without it the refusal cases would not run against the shipped terms.
        File.Copy(Path.Combine(shipped, LanguageGlossary.Address), Path.Combine(content, LanguageGlossary.Address));
    }

    public void Dispose() => temp.Dispose();

    private string Out => Path.Combine(temp.Path, "out");

    /// <summary>Puts a text into one table under a key every table has.</summary>
    private void Write(string code, string key, string text)
    {
        var path = Path.Combine(content, "Language", code + ".json");
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // The key must already exist, so that the assignment replaces a text. A new key would be
        // missing from the other three tables and fail the build for a different reason.
        Assert.True(table.ContainsKey(key));
        table[key] = text;
        // The serializer writes non-ASCII letters as escapes by default; they parse back to the
        // same text, so the words under test are unchanged.
        File.WriteAllText(path, JsonSerializer.Serialize(table));
    }

    [Fact]
    public void The_shipped_tables_keep_their_glossary_and_the_glossary_is_not_shipped()
    {
        var context = ContentBuild.Build(content, Out);
        var bundle = Assert.Single(context.Bundles, b => b.Name == "language");
        // The exact list also proves that the glossary stays out of the bundle, as a fifth asset
        // would break the match.
        Assert.Equal(["Language/en.txt", "Language/ja.txt", "Language/zh-hans.txt", "Language/zh-hant.txt"], bundle.Assets.Select(a => a.Address));

        // Every language has terms in it, each refusing something.
        var errors = new List<string>();
        // Parse reports problems through the list, so the list is checked for being empty before
        // the result is relied on.
        var glossary = LanguageGlossary.Parse(File.ReadAllBytes(Path.Combine(content, LanguageGlossary.Address)), errors);
        Assert.Empty(errors);
        Assert.Equal(["en", "ja", "zh-hans", "zh-hant"], glossary.Keys.Order(StringComparer.Ordinal));
        Assert.All(glossary.Values, terms => Assert.NotEmpty(terms));
    }

    /// <summary>
    /// Each row holds a language code, the text to put in that table, and the full error expected,
    /// or null where the build must pass. For example, "正気 {0}" in ja is refused in favour of
    /// "正気度", while "正気度 {0}" passes although it contains the refused word. The messages all name
    /// the same key because the test writes every text under that one; changing the key there means
    /// changing every message here.
    /// </summary>
    public static TheoryData<string, string, string?> Texts => new()
    {
        // A word refused in one language is refused there only.
        { "ja", "守灯人はメモが木箱の上にあると言っていた。", "Language/ja.json: \"主页-理智\" says \"守灯人\" where the glossary's word is \"灯台守\"" },
        { "zh-hans", "守灯人说字条就压在箱子上。", null },
        // A refused word inside the term itself is the term.
        { "ja", "正気度 {0}", null },
        { "ja", "正気 {0}", "Language/ja.json: \"主页-理智\" says \"正気\" where the glossary's word is \"正気度\"" },
        { "en", "Back to the puzzles", "Language/en.json: \"主页-理智\" says \"the puzzles\" where the glossary's word is \"puzzle room\"" },
        { "zh-hant", "達成結局：{0}", "Language/zh-hant.json: \"主页-理智\" says \"達成結局\" where the glossary's word is \"結局·\"" },
        // A person has one name: a second one is refused even where it holds the first.
        { "zh-hans", "老守灯人说字条就压在箱子上。", "Language/zh-hans.json: \"主页-理智\" says \"老守灯人\" where the glossary's word is \"守灯人\"" },
        { "zh-hant", "老守燈人說字條就壓在箱子上。", "Language/zh-hant.json: \"主页-理智\" says \"老守燈人\" where the glossary's word is \"守燈人\"" },
        { "en", "The old keeper said the note is on the floor.", "Language/en.json: \"主页-理智\" says \"old keeper\" where the glossary's word is \"keeper\"" },
        { "ja", "老灯台守はメモが床にあると言っていた。", "Language/ja.json: \"主页-理智\" says \"老灯台守\" where the glossary's word is \"灯台守\"" },
        { "ja", "月の家へ帰る", "Language/ja.json: \"主页-理智\" says \"月の家\" where the glossary's word is \"ユエ\"" },
        // Another term's word is no variant: the lamp gallery holds the word the round floor refuses.
        { "ja", "灯の回廊へ戻る", null },
        // A place, a book, a chapter and a scene keep the one name the map, the story and the Endings page give them.
        { "en", "In the little lodging by the harbour the stove crackles.", "Language/en.json: \"主页-理智\" says \"little lodging\" where the glossary's word is \"Yue's House\"" },
        { "zh-hans", "港边的小屋里，炉火噼啪作响。", "Language/zh-hans.json: \"主页-理智\" says \"港边的小屋\" where the glossary's word is \"月屋\"" },
        { "ja", "港のそばの小屋で、ストーブの火が鳴る。", "Language/ja.json: \"主页-理智\" says \"港のそばの小屋\" where the glossary's word is \"ユエの家\"" },
        // Running text writes the place as a sentence does.
        { "en", "In Yue's house the stove crackles.", null },
        // The shop's auntie is one person in the chats and on the forum.
        { "en", "The grocer put the oil price up twice.", "Language/en.json: \"主页-理智\" says \"grocer\" where the glossary's word is \"Auntie at the shop\"" },
        { "ja", "雑貨屋のおばちゃんだよ。", "Language/ja.json: \"主页-理智\" says \"雑貨屋のおばちゃん\" where the glossary's word is \"雑貨屋のおばさん\"" },
        { "en", "The harbour office's receipt book", "Language/en.json: \"主页-理智\" says \"receipt book\" where the glossary's word is \"ledger\"" },
        { "zh-hant", "港務所的簽收簿", "Language/zh-hant.json: \"主页-理智\" says \"簽收簿\" where the glossary's word is \"帳本\"" },
        { "ja", "港務所の受領簿", "Language/ja.json: \"主页-理智\" says \"受領簿\" where the glossary's word is \"帳簿\"" },
        { "en", "The empty drums behind the net shed", "Language/en.json: \"主页-理智\" says \"drums\" where the glossary's word is \"cans\"" },
        { "zh-hans", "网棚后的空油桶", "Language/zh-hans.json: \"主页-理智\" says \"空油桶\" where the glossary's word is \"油桶\"" },
        { "ja", "網小屋の裏の空の油樽", "Language/ja.json: \"主页-理智\" says \"樽\" where the glossary's word is \"缶\"" },
        // The nine cans stand where the net shed's picture draws them: inside it.
        { "zh-hans", "网棚后的九只油桶", "Language/zh-hans.json: \"主页-理智\" says \"网棚后\" where the glossary's word is \"网棚里\"" },
        { "zh-hant", "網棚後的九隻油桶", "Language/zh-hant.json: \"主页-理智\" says \"網棚後\" where the glossary's word is \"網棚裡\"" },
        { "en", "The nine cans behind the net shed", "Language/en.json: \"主页-理智\" says \"behind the net shed\" where the glossary's word is \"in the net shed\"" },
        { "ja", "網小屋の裏の九つの缶", "Language/ja.json: \"主页-理智\" says \"網小屋の裏\" where the glossary's word is \"網小屋の中\"" },
        { "en", "The nine cans in the net shed", null },
        { "en", "Chapter 2: The Lamp", "Language/en.json: \"主页-理智\" says \"Chapter 2\" where the glossary's word is \"Night Two\"" },
        { "zh-hans", "第二章　灯火", "Language/zh-hans.json: \"主页-理智\" says \"第二章\" where the glossary's word is \"第二夜\"" },
        { "ja", "第二章　灯火", "Language/ja.json: \"主页-理智\" says \"第二章\" where the glossary's word is \"第二夜\"" },
        { "en", "Truth under the lamp", "Language/en.json: \"主页-理智\" says \"Truth under the lamp\" where the glossary's word is \"The Truth in the Lamp Room\"" },
        { "zh-hant", "燈下的真相", "Language/zh-hant.json: \"主页-理智\" says \"燈下的真相\" where the glossary's word is \"燈室裡的真相\"" },
        { "en", "Epilogue: Fog and dawn", "Language/en.json: \"主页-理智\" says \"Epilogue: Fog and dawn\" where the glossary's word is \"Epilogue: Fog and Dawn\"" },
        // One romanisation for the prefix 阿: Ah Hai and Ah Xi.
        { "en", "A-Xi, slow down.", "Language/en.json: \"主页-理智\" says \"A-Xi\" where the glossary's word is \"Ah Xi\"" },
        { "en", "Ah Xi, slow down.", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_table_that_uses_a_word_its_glossary_refuses_fails_the_build(string code, string text, string? error)
    {
        // Only the table of this language changes; the other three keep their shipped texts, so
        // the expected error can come only from the new text.
        Write(code, "主页-理智", text);
        if (error == null)
        {
            // No assertion is needed for an accepted text: a build that refuses it throws, and
            // that fails the test.
            ContentBuild.Build(content, Out);
            return;
        }
        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Build(content, Out));
        // Compares whole messages, so a change to the build's wording breaks these rows. Further
        // errors in the list are allowed, as a text may break more than one rule.
        Assert.Contains(error, failure.Errors);
    }

    /// <summary>
    /// The rows go from wrong shape to unreadable: an array in place of the object, an entry
    /// without its "refused" list, a language code that has no table, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must hold one object of language code to terms")]
    [InlineData("{ \"ja\": [ { \"term\": \"灯台守\" } ] }", "\"ja\": each entry needs a \"term\" and a list of \"refused\" words")]
    [InlineData("{ \"xx\": [ { \"term\": \"a\", \"refused\": [\"b\"] } ] }", "\"xx\" names no language table")]
    [InlineData("{ not json", "not valid JSON")]
    public void A_broken_glossary_fails_the_build_saying_why(string glossary, string error)
    {
        // Replaces the shipped glossary in the copy, while the tables stay as shipped, so the
        // failure comes from the glossary alone.
        File.WriteAllText(Path.Combine(content, LanguageGlossary.Address), glossary);
        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Build(content, Out));
        // Both conditions must hold for the same error: it starts with the glossary's address, so
        // the reader knows which file to mend, and it contains the reason. Matching only a part
        // leaves room for further detail in the message.
        Assert.Contains(failure.Errors, e => e.StartsWith(LanguageGlossary.Address, StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
    }
}
