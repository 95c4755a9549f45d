/*
 * Boots the shipped game on a headless host and checks what a player meets first: the start screen
 * in the device language, the language key, the start music and the title page behind the notice.
 * Boot has to run before anything else in a test, since it creates the game and steps past the
 * opening fade. The tests then act through the driver and read the result from the live scene, the
 * log or the preferences file.
 */
using MistyHarbour.Boot;
using Loom;
using Loom.Audio;
using Loom.Headless;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StartScreenTests : ShippedGameTests
{
    /// <summary>
    /// Null until Boot has run; kept so that a test can step the same host that the game runs on.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>The shipped game on a machine speaking that language, its start screen faded in.</summary>
    private TestDriver Boot(string deviceLanguage)
    {
        Game = new ShippedGame("start-services", agree: false, language: deviceLanguage);
        host = Game.Host;
        host.StepSeconds(GameBoot.StartFadeSeconds + 0.1);
        return Game.Driver;
    }

    /// <summary>
    /// Looked up in the scene at each read, so the value follows a language switch without being
    /// fetched again by the test.
    /// </summary>
    private static string Title => World.Find("Game/Canvas/MiddleLayer/StartNotice")!.GetComponent<Label>()!.Text;

    private static string Hint => World.Find("Game/Canvas/MiddleLayer/LanguageHint")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// German is the fallback case: a language without texts of its own gets Simplified Chinese,
    /// not English.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Lanterns of the Misty Harbour", "Press L to change language: English")]
    [InlineData("ja-JP", "霧の港のともしび", "L キーで言語を切り替え：日本語")]
    [InlineData("zh-TW", "霧港燈影", "按 L 切換語言：繁體中文")]
    [InlineData("de-DE", "雾港灯影", "按 L 切换语言：简体中文")]
    public void The_start_screen_speaks_the_device_language(string device, string title, string hint)
    {
        var driver = Boot(device);
        Assert.Equal(title, Title);
        Assert.Equal(hint, Hint);
        Assert.Contains(title, MistyHarbour.Tests.Support.NoticeAside.VisibleTexts(driver));
    }

    [Fact]
    public void The_language_key_switches_the_start_screen_at_run_time_and_the_choice_is_kept()
    {
        var driver = Boot("zh-Hans");
        Assert.Equal("雾港灯影", Title);

        // One press moves one language on: Simplified Chinese to English here, then English to
        // Japanese with the second press. The step after it lets the game handle the key before
        // the labels are read.
        driver.PressKey(StartScreen.SwitchLanguageKey);
        host!.Step();
        Assert.Equal(Language.English, LocalizationMgr.CurLanguage);
        Assert.Equal("Lanterns of the Misty Harbour", Title);
        Assert.Equal("Press L to change language: English", Hint);

        driver.PressKey(StartScreen.SwitchLanguageKey);
        host.Step();
        Assert.Equal("霧の港のともしび", Title);
        // The preference holds the language by name, not by number, which is also what the file
        // checks below search for.
        Assert.Equal("Japanese", Loom.Storage.Prefs.GetString(LocalizationMgr.LanguageKey));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        // On disk already, for a game closed without quitting.
        Assert.Contains("\"Japanese\"", File.ReadAllText(Path.Combine(host.PersistentFolder, Loom.Storage.Prefs.FileName)));

        // Quitting must not overwrite or drop the choice that was already on disk.
        Application.Quit();
        Assert.Contains("\"Japanese\"", File.ReadAllText(Path.Combine(host.PersistentFolder, Loom.Storage.Prefs.FileName)));
    }

    [Fact]
    public void The_start_music_plays_from_its_bundle_through_the_sound_player()
    {
        Boot("en");
        var player = SoundPlayer.instance!;

        Assert.Equal("harbour_theme", player.GetBgm()!.Name);
        var bgm = player.audioSource_bgm!;
        Assert.True(bgm.Loop);
        Assert.Contains(bgm.Voices, v => v.IsSounding);
        // The music is held under its own asset user, and that hold should keep the reference
        // count of its bundle above 0 while it plays.
        Assert.Equal(StartScreen.MusicAddress, LoadManager.HeldAddress<AudioClip>(StartScreen.MusicUser));
        Assert.Contains(((HeadlessAudioBackend)AudioSystem.Backend).LastFrame, v => v.Clip == "harbour_theme" && v.Sounding);
        Assert.True(BundleManager.instance!.assetManager!.assetCore.GetBundleWithName("music")!.Ref > 0);
    }

    [Fact]
    public void The_title_is_shown_through_the_page_stack_with_its_buttons_in_the_current_language()
    {
        var driver = Boot("en");
        var pages = World.Find("Game/Canvas/PageStack")!.GetComponent<MistyHarbour.Pages.UIManager>()!;
        Assert.Same(pages, MistyHarbour.Story.Segments.GameManager.inst!.uiManager);
        // Boot starts the game without agreement, so the notice has to be accepted before the
        // title page can come up.
        driver.StepUntilShown("Accept");
        driver.Click("Accept");
        host!.StepUntil(() => pages.GetMainPageViewData() == MistyHarbour.Pages.PageViewData.StartPage, "the title page", 300);
        // The page becomes current before the transition is over, so the texts are read only once
        // the overlay is fully clear.
        host.StepUntil(() => pages.transitionView!.Alpha == 0f, "the fade to clear", 120);

        var texts = driver.VisibleTexts();
        Assert.Contains("New game", texts);
        Assert.Contains("Continue", texts);
        Assert.Contains("Quit", texts);
        Assert.Equal([MistyHarbour.Pages.PageViewData.StartPage], pages.PageStack);
        Assert.Equal("harbour_theme", SoundPlayer.instance!.GetBgm()!.Name);
        // Only errors that mention a page (页面) count here; other errors do not fail this test.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("页面", StringComparison.Ordinal));
    }
}
