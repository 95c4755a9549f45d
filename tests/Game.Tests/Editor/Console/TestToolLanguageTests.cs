/*
 * Drives the developer console through its drawn buttons while no main controller exists, so the
 * language switch and the tabs are checked by themselves. For each test the constructor builds a
 * new world: language tables and fonts first, then a console with a single shortcut, then one
 * frame so that its controls are drawn. The tests click captions and read back the visible texts,
 * and Dispose takes the world down.
 */
using Loom;
using Loom.Headless;
using Loom.Text;
using MistyHarbour.Editor.Console;
using MistyHarbour.Tests.Services;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor.Console;

/// <summary>The console on its own, without a main controller, over the four shipped-form language tables.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TestToolLanguageTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly TestDriver driver;
    private readonly TestTool tool;

    public TestToolLanguageTests()
    {
        Languages.RegisterFonts();
        Languages.Put(world).Start();
        // Fixed before Init so the starting language does not depend on the machine; the first
        // check for "门" needs simplified Chinese.
        LocalizationMgr.DeviceLanguage = () => Language.ChineseSimplified;
        LocalizationMgr.Init();
        var root = MistyHarbour.Boot.ContentLocator.FindRoot()!;
        var font = FontAsset.Load(Path.Combine(root, "Fonts", "DejaVuSans.ttf"))!;
        font.AddFallback(FontAsset.Load(Path.Combine(root, "Fonts", "DroidSansFallbackFull.ttf"))!);
        FontRegistry.Register(font);
        FontRegistry.Default = font;
        tool = new SceneObject("Console").AddComponent<TestTool>();
        // The caption is the simplified text, and the language tables turn it into "Door" or "門".
        tool.Shortcuts = new ChapterShortcuts { sets = { new ShortcutSet { caption = "门" } } };
        driver = new TestDriver(world.Host);
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("English", "Door")]
    [InlineData("ChineseTraditional", "門")]
    [InlineData("ChineseSimplified", "门")]
    public void A_language_button_switches_the_texts_on_screen(string language, string door)
    {
        driver.ClickGui(TestTool.ConsoleButton);
        driver.ClickGui("控制");
        Assert.Contains("门", driver.VisibleTexts());

        driver.ClickGui("切换语言");
        // The window shows other buttons too, so the filter keeps the language ones; their order
        // is checked as well.
        Assert.Equal(["ChineseTraditional", "ChineseSimplified", "English", "Japanese"], driver.GuiCaptions("button").Where(c => c.Contains("Chinese", StringComparison.Ordinal) || c is "English" or "Japanese"));
        driver.ClickGui(language);
        // The language buttons sit in another tab, so the control tab has to be reopened before
        // the shortcut is drawn again.
        driver.ClickGui("控制");
        Assert.Equal(language, LocalizationMgr.CurLanguage.ToString());
        Assert.Contains(door, driver.VisibleTexts());
    }

    [Fact]
    public void Without_a_main_controller_the_walk_map_tab_says_the_game_has_not_started_and_a_shortcut_is_harmless()
    {
        driver.ClickGui(TestTool.ConsoleButton);
        driver.ClickGui("走图");
        Assert.Contains(TestTool.NoGameLabel, driver.VisibleTexts());

        driver.ClickGui("控制");
        driver.ClickGui("门");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        driver.ClickGui("存档");
        Assert.Contains(ConsoleSaveTab.UnlockAllButton, driver.GuiCaptions("button"));
    }
}
