using System.Text.Json;
using Loom;
using MistyHarbour.Boot;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>
/// The language switched while a page is on screen, as the settings or the title's L key do: each page kind of the
/// demo is opened in the shipped game, the four languages are gone through in the order L takes them, and after
/// each switch no label on screen may still show the text the previous language's table gave it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LanguageSwitchTests
{
    /// <summary>Texts that are the same on purpose in every language: each language's own name, in its own writing.</summary>
    private static readonly HashSet<string> SameInEveryLanguage = new(StringComparer.Ordinal)
    {
        "简体中文", "繁體中文", "English", "日本語",
    };

    /// <summary>The order L goes through the languages, from the simplified Chinese the game starts in, back to it.</summary>
    private static readonly (Language Language, string Code)[] Order = LOrder().Select(l => (l, LanguageCodes.CodeOf(l))).ToArray();

    private static IEnumerable<Language> LOrder()
    {
        var language = Language.ChineseSimplified;
        do
        {
            language = MistyHarbour.Boot.StartScreen.NextLanguage(language);
            yield return language;
        }
        while (language != Language.ChineseSimplified);
    }

    [Fact]
    public void The_readme_names_the_languages_in_the_order_l_takes_them()
    {
        var names = new Dictionary<string, Language>(StringComparer.Ordinal)
        {
            ["simplified Chinese"] = Language.ChineseSimplified, ["traditional Chinese"] = Language.ChineseTraditional,
            ["English"] = Language.English, ["Japanese"] = Language.Japanese,
        };
        var readme = File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "..", "README.md")).ReplaceLineEndings(" ");
        var said = System.Text.RegularExpressions.Regex.Match(readme, @"L switches the language \(in turn:\s+([^)]*)\)");
        Assert.True(said.Success, "the README no longer says the order L takes");
        var listed = said.Groups[1].Value.Split(',').Select(n => names[System.Text.RegularExpressions.Regex.Replace(n, @"\s+", " ").Trim()]).ToList();
        Assert.Equal(Language.ChineseSimplified, listed[0]);
        Assert.Equal(listed.Skip(1).Append(listed[0]), LOrder());
    }

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = LoadTables();

    /// <summary>The page kinds: the developers' looks that open them (after the title), by a name of the case.</summary>
    private static readonly Dictionary<string, Action> Pages = new(StringComparer.Ordinal)
    {
        ["title"] = () => { },
        ["story line"] = () => StoryScreenDemo.ShowWhenReady(StoryDemoView.Line),
        ["story choice"] = () => StoryScreenDemo.ShowWhenReady(StoryDemoView.Choice),
        ["backlog"] = () => StoryScreenDemo.ShowWhenReady(StoryDemoView.Backlog),
        ["ending screen"] = () => EndingScreenDemo.ShowWhenReady(EndingScreenDemo.DefaultEndingId),
        ["chat"] = () => PhoneDemo.ShowWhenReady(PhoneDemo.Chat),
        ["clue board"] = () => PhoneDemo.ShowWhenReady(PhoneDemo.Clue),
        ["ending collection"] = () => PhoneDemo.ShowWhenReady(PhoneDemo.Ending),
        ["phone"] = () => PhoneDemo.ShowWhenReady(PhoneDemo.Home),
        ["bag"] = () => BagDemo.ShowWhenReady(BagDemo.BagPage),
        ["reward"] = () => BagDemo.ShowWhenReady(BagDemo.RewardPage),
        ["notebook"] = () => BagDemo.ShowWhenReady(BagDemo.NotePage),
        ["map chooser"] = () => BagDemo.ShowWhenReady(BagDemo.MapPage),
        ["settings"] = () => BagDemo.ShowWhenReady(BagDemo.SettingsPage),
        ["room and its status"] = () => WalkMapDemo.ShowWhenReady(WalkMapDemo.StoreRoom),
        ["keyword questions"] = () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword),
        ["puzzle room"] = () => PuzzleRoomDemo.ShowWhenReady(PuzzleRoomDemo.RoomOnly),
    };

    /// <summary>Pages reached from a look by the player's own steps: the in-game menu over a room, the quit question over the title.</summary>
    private static readonly Dictionary<string, (string Look, Action<ShippedGame> Then)> Reached = new(StringComparer.Ordinal)
    {
        ["in-game menu"] = ("room and its status", game =>
        {
            game.Driver.PressKey(Key.Escape);
            game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 300);
        }),
        ["in-game menu's refusal to save"] = ("room and its status", game =>
        {
            // A room opened by a look is no stage's room, so the menu's save says it cannot save now.
            game.Driver.PressKey(Key.Escape);
            game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 300);
            game.Driver.Click(((MistyHarbour.Pages.SysOption.GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnSave!.SceneObject);
            game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the refusal to save", 300);
        }),
        ["map notice"] = ("room and its status", game =>
        {
            ((MistyHarbour.WalkMap.WalkGame)PageViewData.WalkGame.pageView!).AddMapEvent("PlayMapUnlockNotice_Pier");
            // The notice stays up while the languages are gone through (it would go by itself in three seconds).
            game.Host.StepUntil(() => PageViewData.NoticeView.pageView is MistyHarbour.Pages.Notices.NoticeView, "the notice", 300);
            ((MistyHarbour.Pages.Notices.NoticeView)PageViewData.NoticeView.pageView!).stayTime = 60f;
            game.Host.StepUntil(() => ((MistyHarbour.Pages.Notices.NoticeView)PageViewData.NoticeView.pageView!).fadeGroup!.Alpha > 0.99f, "the notice's text", 300);
        }),
        ["ending collection's question"] = ("ending collection", game =>
        {
            // The look lights its cards for the eye only, so the question is asked as a lit card's press asks it.
            var page = (MistyHarbour.Pages.EndingCollection.EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
            page.OnStageNodeClick(page.StageNodeList[0]);
            game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the question over the card", 300);
        }),
        ["quit question"] = ("title", game =>
        {
            game.Driver.Click(((MistyHarbour.Pages.Start.StartPage)PageViewData.StartPage.pageView!).quitGameBtn!);
            game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the quit question", 300);
        }),
    };

    public static TheoryData<string> PageKinds => new(Pages.Keys.Concat(Reached.Keys));

    private static Dictionary<string, Dictionary<string, string>> LoadTables()
    {
        var folder = Path.Combine(ContentLocator.FindRoot()!, "Language");
        return Order.ToDictionary(
            o => o.Code,
            o => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, o.Code + ".json")))!,
            StringComparer.Ordinal);
    }

    /// <summary>
    /// Whether a text on screen after a switch from one table to another is left behind: it is what the old table
    /// gives some key while the new one gives that key something else, and the new table gives no key this text. In
    /// English, any text written in Chinese or Japanese is left behind too (a name or a line put together in code).
    /// </summary>
    public static bool IsLeftBehind(string shown, Dictionary<string, string> before, Dictionary<string, string> after, bool afterIsEnglish)
    {
        var text = shown.Trim();
        // A count or a number with no letter in it (a bag's "1") reads alike in every language.
        if (text.Length == 0 || !text.Any(char.IsLetter) || SameInEveryLanguage.Contains(text) || after.ContainsValue(text))
            return false;
        if (afterIsEnglish && text.Any(IsCjk))
            return true;
        return before.Any(e => string.Equals(e.Value.Trim(), text, StringComparison.Ordinal)
            && after.TryGetValue(e.Key, out var now) && !string.Equals(now.Trim(), text, StringComparison.Ordinal));
    }

    private static bool IsCjk(char c) => c is >= '\u3040' and <= '\u30ff' or >= '\u3400' and <= '\u9fff' or >= '\uff66' and <= '\uff9f';

    [Fact]
    public void The_check_finds_a_label_left_in_the_old_table_and_passes_names_and_shared_texts()
    {
        var zh = new Dictionary<string, string> { ["role"] = "墨", ["ok"] = "OK", ["hint"] = "按 L 切换语言" };
        var en = new Dictionary<string, string> { ["role"] = "Mo", ["ok"] = "OK", ["hint"] = "Press L" };
        var ja = new Dictionary<string, string> { ["role"] = "モー", ["ok"] = "OK", ["hint"] = "L キー" };
        Assert.True(IsLeftBehind("墨", zh, en, afterIsEnglish: true));
        Assert.True(IsLeftBehind("名前：墨", zh, en, afterIsEnglish: true));
        Assert.True(IsLeftBehind("墨", zh, ja, afterIsEnglish: false));
        Assert.False(IsLeftBehind("Mo", zh, en, afterIsEnglish: true));
        Assert.False(IsLeftBehind("OK", zh, en, afterIsEnglish: true));
        Assert.False(IsLeftBehind("日本語", zh, en, afterIsEnglish: true));
        Assert.False(IsLeftBehind("モー", zh, ja, afterIsEnglish: false));
    }

    [Theory]
    [MemberData(nameof(PageKinds))]
    public void Every_label_of_the_page_follows_each_switch_of_language(string kind)
    {
        (string page, Action<ShippedGame>? then) = Reached.TryGetValue(kind, out var reached) ? reached : (kind, null);
        using var game = new ShippedGame("language-switch", beforeBoot: Pages[page], agree: false);
        if (page == "title")
            game.AgreeToTitle();
        else
        {
            // The look opens its page as soon as the title is up; the story's looks show over the start-up itself.
            bool LookIsUp() => game.Pages.PageStack.Count > 1 || (game.Pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage)
                || GameManager.inst?.avgPlayer?.storyTeller is MistyHarbour.Story.Screen.StoryTellerUI { SceneObject.ActiveInHierarchy: true };
            game.Host.StepUntil(() => game.Driver.IsShown("同意") || LookIsUp(), page + " or the privacy notice", 60 * 60);
            if (game.Driver.IsShown("同意"))
                ShippedBoot.Agree(game.Driver);
            game.Host.StepUntil(LookIsUp, page + " to open", 60 * 60);
        }
        game.Host.StepSeconds(3);
        if (then != null)
        {
            then(game);
            game.Host.StepSeconds(1);
        }
        Assert.Equal(Language.ChineseSimplified, LocalizationMgr.CurLanguage);

        var before = "zh-hans";
        var problems = new List<string>();
        foreach (var (language, code) in Order)
        {
            LocalizationMgr.SetCurrentLanguage(language);
            game.Host.StepSeconds(0.5);
            foreach (var text in game.Driver.VisibleTexts().Distinct(StringComparer.Ordinal))
            {
                if (IsLeftBehind(text, Tables[before], Tables[code], code == "en"))
                    problems.Add(before + " -> " + code + ": \"" + text + "\"");
            }
            before = code;
        }
        Assert.True(problems.Count == 0, kind + " kept texts of the previous language:\n" + string.Join("\n", problems));
        Assert.NotEmpty(game.Driver.VisibleTexts());
    }
}
