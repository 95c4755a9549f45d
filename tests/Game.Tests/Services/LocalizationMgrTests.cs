/*
 * Tests LocalizationMgr: how it picks a language, loads that language's table and fonts, looks up
 * texts, fills formats from LocalArgs and pools those records. Languages supplies four tables in
 * one bundle plus the fonts and outline materials, and the localizer tests use it too. A test
 * stores a preference if it needs one, then calls Start, which fills and starts the world, sets
 * the device language and runs Init. The count of Localize_Changed events and the bundle's
 * reference count then show whether a switch really reloaded.
 */
using Loom;
using Loom.Content;
using Loom.Rendering;
using Loom.Text;
using MV.Avg;
using Xunit;
using MistyHarbour.Core;
using ContentBuilder.Nrbf;

namespace MistyHarbour.Tests.Services;

/// <summary>A world with the four language tables in a bundle and the named fonts and outline materials.</summary>
internal static class Languages
{
    /// <summary>
    /// The four tables share the same keys, so a switch changes the text and never the presence of
    /// a key. Some values are awkward on purpose: an unclosed brace, an index {3} beyond the
    /// arguments given, a lone space, and backslashes. "两行" holds a backslash and an n as two
    /// characters, not a line break.
    /// </summary>
    public static readonly Dictionary<string, Dictionary<string, string?>> Tables = new()
    {
        ["zh-hans"] = new() { ["门"] = "门", ["K1"] = "甲{0}乙{1}丙{2}", ["K2"] = "二", ["坏"] = "括号{", ["越界"] = "第{3}个", ["空白"] = " ", ["路径"] = "C:\\dir\\", ["表情"] = "\\q_q", ["两行"] = "一\\n二" },
        ["zh-hant"] = new() { ["门"] = "門", ["K1"] = "甲{0}乙{1}丙{2}", ["K2"] = "貳", ["坏"] = "括號{", ["越界"] = "第{3}個", ["空白"] = " ", ["路径"] = "C:\\dir\\", ["表情"] = "\\q_q", ["两行"] = "一\\n二" },
        ["en"] = new() { ["门"] = "Door", ["K1"] = "A{0}B{1}C{2}", ["K2"] = "two", ["坏"] = "brace{", ["越界"] = "number {3}", ["空白"] = " ", ["路径"] = "C:\\dir\\", ["表情"] = "\\q_q", ["两行"] = "一\\n二" },
        ["ja"] = new() { ["门"] = "扉", ["K1"] = "あ{0}い{1}う{2}", ["K2"] = "二つ", ["坏"] = "括弧{", ["越界"] = "{3}番目", ["空白"] = " ", ["路径"] = "C:\\dir\\", ["表情"] = "\\q_q", ["两行"] = "一\\n二" },
    };

    /// <summary>
    /// bytesOf can replace the stored bytes of a language; where it is absent or returns null, the
    /// proper table is written. Returns the same world so that the caller can chain Start.
    /// </summary>
    public static ServiceWorld Put(ServiceWorld world, Func<string, byte[]?>? bytesOf = null)
    {
        foreach (var (code, table) in Tables)
        {
            var bytes = bytesOf?.Invoke(code) ?? NrbfStringDictionaryWriter.Write(table);
            // The four tables sit in one bundle, so its reference count tells how many tables are
            // held at the moment.
            world.Put("language", "Language/" + code + ".txt", new TextAsset(code, bytes));
        }
        return world;
    }

    public static void RegisterFonts(bool outlines = true)
    {
        foreach (var name in new[] { "MainFont_CS", "MainFont_CT", "MainFont_EN", "MainFont_JP" })
        {
            GameResources.Register(GameResources.FontsFolder + name, new FontAsset(name, [0]));
            // The width is the length of the font name, 11 for these names, a value a test can
            // read back from the material.
            if (outlines)
                GameResources.Register(GameResources.FontsFolder + name + "_Outline", new Material("outline").SetFloat("_OutlineWidth", name.Length));
        }
    }
}

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LocalizationMgrTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private int changes;

    /// <summary>
    /// Fonts and subscription come before Init, because Init already performs the first switch,
    /// which needs the fonts and raises the event being counted.
    /// </summary>
    public LocalizationMgrTests()
    {
        Languages.RegisterFonts();
        EventCenter.Subscribe(EventDefine.Localize_Changed, () => changes++);
    }

    public void Dispose() => world.Dispose();

    private void Start(Language device, Func<string, byte[]?>? bytesOf = null)
    {
        Languages.Put(world, bytesOf).Start();
        // Set before Init, which is where the device language is asked for.
        LocalizationMgr.DeviceLanguage = () => device;
        LocalizationMgr.Init();
    }

    [Theory]
    [InlineData(Language.German, "zh-hans", "门")]
    [InlineData(Language.Chinese, "zh-hans", "门")]
    [InlineData(Language.Unknown, "zh-hans", "门")]
    [InlineData(Language.English, "en", "Door")]
    [InlineData(Language.ChineseTraditional, "zh-hant", "門")]
    public void The_first_start_takes_the_device_language_or_simplified_chinese(Language device, string code, string door)
    {
        Start(device);

        Assert.Equal(door, LocalizationMgr.GetText("门"));
        // Rows that expect "zh-hans" end on ChineseSimplified whatever the device says; the others
        // keep the device language. German gives ChineseSimplified, English stays English.
        var expected = code == "zh-hans" ? Language.ChineseSimplified : device;
        Assert.Equal(expected, LocalizationMgr.CurLanguage);
        Assert.Equal(expected.ToString(), Loom.Storage.Prefs.GetString(LocalizationMgr.LanguageKey));
        // A fallback still counts as one change, not one for the failed language and one for its
        // replacement.
        Assert.Equal(1, changes);
        if (expected != device)
            Assert.Contains(ServiceWorld.AllLines(), line => line.EndsWith(device + " is not support, use default language ChineseSimplified", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_japanese_choice_loads_the_japanese_table_and_fonts()
    {
        // The stored choice has to win over the device language, which is English here.
        Loom.Storage.Prefs.SetString(LocalizationMgr.LanguageKey, "Japanese");
        Start(Language.English);

        Assert.Equal("扉", LocalizationMgr.GetText("门"));
        Assert.Equal("MainFont_JP", LocalizationMgr.curDefaultTMPFont!.Name);
        // The two default fonts differ: the TMP font follows the language, while this one is the
        // simplified Chinese font even under Japanese.
        Assert.Equal("MainFont_CS", LocalizationMgr.curDefaultFont!.Name);
        Assert.Equal("MainFont_JP".Length, LocalizationMgr.GetCurrentMaterial(MaterialPreset.Outline)!.GetFloat("_OutlineWidth"));
        Assert.Null(LocalizationMgr.GetCurrentMaterial(MaterialPreset.Default));
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma-separated lists, so "40" and "English,
    /// Japanese" could slip through a plain parse. "english" shows that case matters.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("40")]
    [InlineData("english")]
    [InlineData("English, Japanese")]
    public void A_stored_choice_that_names_no_language_is_logged_and_the_device_language_is_used(string stored)
    {
        Loom.Storage.Prefs.SetString(LocalizationMgr.LanguageKey, stored);
        Start(Language.English);

        Assert.Equal(Language.English, LocalizationMgr.CurLanguage);
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("languageKey") && line.Contains(stored));
        // The bad value is overwritten by the language actually used, so the next start will not
        // meet it again.
        Assert.Equal("English", Loom.Storage.Prefs.GetString(LocalizationMgr.LanguageKey));
    }

    [Fact]
    public void Switching_to_the_current_language_reloads_nothing_and_fires_nothing()
    {
        Start(Language.English);
        LocalizationMgr.SetCurrentLanguage(Language.English);
        // Still 1, the change made by Init.
        Assert.Equal(1, changes);
        Assert.Contains(ServiceWorld.AllLines(), line => line.EndsWith("current system language is already English", StringComparison.Ordinal));

        LocalizationMgr.SetCurrentLanguage(Language.ChineseSimplified);
        Assert.Equal(2, changes);
        Assert.Equal("MainFont_CS", LocalizationMgr.curDefaultTMPFont!.Name);
        Assert.Equal("门", LocalizationMgr.GetText("门"));
        // One reference after two loads: the English table was given back when the Chinese one
        // took its place.
        Assert.Equal(1, world.Ref("language"));
    }

    /// <summary>
    /// Differs from asking for ChineseSimplified directly, which would be ignored as already
    /// current. Here the request is for German, so it passes that check and falls back, raising the
    /// count from 1 to 2.
    /// </summary>
    [Fact]
    public void An_unsupported_request_while_simplified_chinese_is_current_reloads_it_and_announces_it()
    {
        Start(Language.ChineseSimplified);
        LocalizationMgr.SetCurrentLanguage(Language.German);
        Assert.Equal(2, changes);
        Assert.Equal(Language.ChineseSimplified, LocalizationMgr.CurLanguage);
    }

    [Fact]
    public void Dispose_gives_back_the_table_and_empties_the_pool_but_keeps_the_texts()
    {
        Start(Language.English);
        // Puts a record into the pool so that the count of 0 afterwards means something.
        LocalizationMgr.ReleaseLocalArgs(new LocalArgs());
        Assert.Equal(1, world.Ref("language"));

        LocalizationMgr.Dispose();

        Assert.Equal(0, world.Ref("language"));
        Assert.Equal(0, LocalizationMgr.PooledLocalArgsCount);
        // Texts are answered from memory, so lookups keep working after the asset has been
        // released.
        Assert.Equal("Door", LocalizationMgr.GetText("门"));
    }

    public static TheoryData<string, byte[]> BadTables => new()
    {
        { "garbage", [1, 2, 3, 4] },
        { "truncated", NrbfStringDictionaryWriter.Write([new("门", "Door"), new("窗", "Window")])[..70] },
        { "a JSON text", System.Text.Encoding.UTF8.GetBytes("{ \"门\": \"Door\" }") },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_is_no_string_dictionary_is_refused_and_the_language_falls_back_to_simplified_chinese(string what, byte[] bytes)
    {
        // Breaks the English table alone; the null for other codes keeps their proper tables, so
        // the fallback can succeed.
        Start(Language.English, code => code == "en" ? bytes : null);

        Assert.Equal(Language.ChineseSimplified, LocalizationMgr.CurLanguage);
        Assert.Equal("门", LocalizationMgr.GetText("门"));
        // The refused table raises no event of its own; listeners hear once, when the fallback is
        // in place.
        Assert.Equal(1, changes);
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("language table refused: Language/en.txt"));
        Assert.Equal("ChineseSimplified", Loom.Storage.Prefs.GetString(LocalizationMgr.LanguageKey));
        Assert.NotEmpty(what);
    }

    [Fact]
    public void With_no_usable_table_at_all_the_switch_still_completes_with_an_empty_table()
    {
        // One invalid byte for every language, so the fallback table is refused as well.
        Start(Language.English, _ => [0xFF]);

        Assert.Equal(Language.ChineseSimplified, LocalizationMgr.CurLanguage);
        Assert.Null(LocalizationMgr.GetText("门"));
        Assert.Equal(1, changes);

        // ChineseSimplified counts as current although its table is empty, so asking for it again
        // does not retry the load.
        LocalizationMgr.SetCurrentLanguage(Language.ChineseSimplified);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_missing_outline_material_leaves_the_font_own_look_and_is_logged()
    {
        // Removes the outline materials that the constructor registered, then puts back the fonts
        // alone.
        GameResources.Clear();
        Languages.RegisterFonts(outlines: false);
        Start(Language.English);

        Assert.Null(LocalizationMgr.GetCurrentMaterial(MaterialPreset.Outline));
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("MainFont_EN_Outline"));
        Assert.Equal("Door", LocalizationMgr.GetText("门"));
    }

    [Fact]
    public void Texts_are_none_before_the_start_and_for_a_none_key_and_a_missing_key_is_logged()
    {
        Assert.Null(LocalizationMgr.GetText("门"));
        // A lookup before the start is silent; the missing-text error belongs to a loaded
        // language.
        Assert.Empty(ServiceWorld.Lines(LogLevel.Error));
        Start(Language.ChineseSimplified);

        Assert.Null(LocalizationMgr.GetText(null));
        Assert.Null(LocalizationMgr.GetText("没有"));
        // A blank text is returned as it is, yet logged like a missing one below.
        Assert.Equal(" ", LocalizationMgr.GetText("空白"));
        Assert.Contains("ChineseSimplified没有找到对应的多语言文本：没有", ServiceWorld.Lines(LogLevel.Error));
        Assert.Contains("ChineseSimplified没有找到对应的多语言文本：空白", ServiceWorld.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A null key yields the first parameter, or an empty text if there is none. "坏" and "越界"
    /// cannot be formatted and come back unchanged. A missing key gives null here, while
    /// ParseLocalArgs turns it into an empty text.
    /// </summary>
    public static TheoryData<string?, string?[]?, string?> Args => new()
    {
        { "ROLENAME", ["x"], "" },
        { null, ["P"], "P" },
        { null, null, "" },
        { null, [], "" },
        { "K2", null, "二" },
        { "K1", ["a", "b", "c"], "甲a乙b丙c" },
        { "坏", ["a"], "括号{" },
        { "越界", ["a"], "第{3}个" },
        { "没有", ["a"], null },
    };

    [Theory]
    [MemberData(nameof(Args))]
    public void One_argument_gives_its_text(string? key, string?[]? parameters, string? expected)
    {
        Start(Language.ChineseSimplified);
        Assert.Equal(expected, LocalizationMgr.ParseArg(LocalizationMgr.GetLocalArgs(key, parameters)));
    }

    [Fact]
    public void A_list_fills_the_first_format_with_its_own_parameters_then_the_further_arguments()
    {
        Start(Language.ChineseSimplified);
        var list = new List<LocalArgs>
        {
            LocalizationMgr.GetLocalArgs("K1", ["P"]),
            LocalizationMgr.GetLocalArgs("K2", null),
            LocalizationMgr.GetLocalArgs(null, ["Q"]),
        };
        // The values line up as {0} = P from the first record itself, {1} = 二 from the text of K2,
        // {2} = Q from the record without a key.
        Assert.Equal("甲P乙二丙Q", LocalizationMgr.ParseLocalArgs(list));

        // The text of K2 has no placeholder, so the further argument Q is dropped.
        Assert.Equal("二", LocalizationMgr.ParseLocalArgs([LocalizationMgr.GetLocalArgs("K2", null), LocalizationMgr.GetLocalArgs(null, ["Q"])]));
        Assert.Equal("", LocalizationMgr.ParseLocalArgs([LocalizationMgr.GetLocalArgs(" ", null)]));
        Assert.Equal("", LocalizationMgr.ParseLocalArgs(null));
        Assert.Equal("", LocalizationMgr.ParseLocalArgs([LocalizationMgr.GetLocalArgs("没有", null)]));
        // The whole line must match: this message lacks the language name that GetText puts in
        // front.
        Assert.Contains("没有找到对应的多语言文本：没有", ServiceWorld.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_list_whose_format_does_not_fit_its_values_gives_the_format_itself()
    {
        Start(Language.English);
        Assert.Equal("number {3}", LocalizationMgr.ParseLocalArgs([LocalizationMgr.GetLocalArgs("越界", ["a"])]));
        Assert.Equal("brace{", LocalizationMgr.ParseLocalArgs([LocalizationMgr.GetLocalArgs("坏", null), LocalizationMgr.GetLocalArgs(null, ["x"])]));
        // One error per list: index 3 with a single value, and a brace that never closes.
        Assert.Equal(2, ServiceWorld.Lines(LogLevel.Error).Count(line => line.Contains("no valid format")));
    }

    [Fact]
    public void The_pool_keeps_at_most_ten_thousand_records_and_refuses_a_second_release()
    {
        // One record more than the pool takes, so the last release has to be dropped.
        var records = Enumerable.Range(0, LocalizationMgr.MaxPooledLocalArgs + 1).Select(_ => new LocalArgs()).ToList();
        foreach (var record in records)
            LocalizationMgr.ReleaseLocalArgs(record);
        Assert.Equal(LocalizationMgr.MaxPooledLocalArgs, LocalizationMgr.PooledLocalArgsCount);

        // records[0] is still in the pool. Accepting it again would let two callers be handed the
        // same record.
        LocalizationMgr.ReleaseLocalArgs(records[0]);
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.StartsWith("LocalArgs released twice", StringComparison.Ordinal));
        var reused = LocalizationMgr.GetLocalArgs("k", ["p"]);
        // The record comes from the pool, not newly made, and its fields must hold the new values.
        Assert.Contains(reused, records);
        Assert.Equal(("k", "p"), (reused.key, reused.paramArr![0]));
    }

    /// <summary>
    /// ChineseSimplified, ChineseTraditional, English and Japanese give the codes that name the
    /// table files, so changing one of these breaks loading. Plain Chinese has its own code, which
    /// names no table.
    /// </summary>
    [Theory]
    [InlineData(Language.Unknown, "")]
    [InlineData(Language.Chinese, "zh-CN")]
    [InlineData(Language.ChineseSimplified, "zh-hans")]
    [InlineData(Language.ChineseTraditional, "zh-hant")]
    [InlineData(Language.English, "en")]
    [InlineData(Language.Japanese, "ja")]
    [InlineData(Language.SerboCroatian, "hr")]
    [InlineData(Language.Afrikaans, "af")]
    public void Language_codes_follow_the_table(Language language, string code) =>
        Assert.Equal(code, LocalizationMgr.GetSystemLanguageCultureCode(language));

    /// <summary>
    /// For Chinese the script or region decides, and a bare "zh" stays the general Chinese. For
    /// English and Japanese the region is ignored. An empty or unlisted name gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", Language.ChineseSimplified)]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-Hant-HK", Language.ChineseTraditional)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("en-GB", Language.English)]
    [InlineData("ja-JP", Language.Japanese)]
    [InlineData("de", Language.German)]
    [InlineData("", Language.Unknown)]
    [InlineData("tlh", Language.Unknown)]
    public void The_device_culture_name_maps_to_a_language(string culture, Language language) =>
        Assert.Equal(language, LanguageCodes.FromCultureName(culture));
}
