/*
 * Drives the title page through real clicks and key presses in a PageWorld and checks the choice
 * it leaves, whether its routine ends and which pages lie on the stack. Show returns the routine
 * of the page: it is done once a choice such as a new game or a confirmed quit is made, and still
 * running while settings, the save slots or the quit question are open. Settings and save slots
 * are small template pages, closed by clicking their text. Saves written before Show decide which
 * buttons are enabled, so the order of those calls matters.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Buttons;
using Xunit;

namespace MistyHarbour.Tests.Pages.Start;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StartPageTests : IDisposable
{
    /// <summary>
    /// The two texts are the handles by which the tests close these pages; a changed text here must
    /// be changed in the clicks as well.
    /// </summary>
    private readonly PageWorld world = new(
        (PageViewData.SetView, TestPage.Template("SetView", "关闭设置", components: TestPage.OwnSorting)),
        (PageViewData.SaveSlotView, TestPage.Template("SaveSlotView", "关闭存档", components: TestPage.OwnSorting)));

    /// <summary>
    /// The static flags go back to false for the next test, since the title's commands and the
    /// tests themselves set them.
    /// </summary>
    public void Dispose()
    {
        StageCtrl.isLoadStage = false;
        StoryStop.s_isStop = false;
        world.Dispose();
    }

    private StartPage Page => (StartPage)PageViewData.StartPage.pageView!;

    /// <summary>
    /// Inactive toggles are searched as well, and Single throws when no toggle or more than one
    /// bears the name, so a renamed button fails at once.
    /// </summary>
    private CustomToggle Button(string name) =>
        Page.SceneObject.GetComponentsInChildren<CustomToggle>(includeInactive: true).Single(t => t.SceneObject.Name == name);

    /// <summary>
    /// Each row pairs the name of a button's scene object with the choice that clicking it must
    /// leave.
    /// </summary>
    public static TheoryData<string, TitleChoice> Commands => new()
    {
        { "NewGameBtn", TitleChoice.NewGame },
        { "ContinueGameBtn", TitleChoice.ContinueGame },
        { "EndingCollectionBtn", TitleChoice.EndingCollection },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_title_button_leaves_its_start_command_and_ends_the_page(string button, TitleChoice command)
    {
        // Without saves the continue and ending buttons take no clicks, so both files are written
        // before the page is shown.
        SaveLoadManager.SavePlayerData(new PlayerData(), SaveLoadManager.DefaultSaveFileName);
        SaveLoadManager.SavePlayerData(new PlayerData(), SaveLoadManager.StageSaveFileName);
        // Both flags start at the value the page must undo; left at false, the two checks after
        // Show would pass without proving anything.
        StoryStop.s_isStop = true;
        world.Flow.isEndingCollectionMode = true;
        var shown = world.Show(PageViewData.StartPage);
        Assert.False(StoryStop.s_isStop);
        Assert.False(world.Flow.isEndingCollectionMode);

        world.Driver.Click(Button(button));
        world.Host.Step();

        Assert.True(shown.IsDone);
        Assert.Equal(command, Page.Choice);
        // Holds for all three rows: the flag must be true for ContinueGame and false for NewGame
        // and EndingCollection.
        Assert.Equal(command == TitleChoice.ContinueGame, StageCtrl.isLoadStage);
    }

    [Fact]
    public void Quit_asks_first_and_only_a_yes_ends_the_game()
    {
        var shown = world.Show(PageViewData.StartPage);
        world.Driver.Click(Button("QuitGameBtn"));
        world.Host.Step();
        // The question is up but nothing is decided yet: the routine still runs and the choice is
        // None until the popup is confirmed.
        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.False(shown.IsDone);
        Assert.Equal(TitleChoice.None, Page.Choice);

        world.Driver.Click(world.Pages.popupView.cancelBtn!);
        world.Host.Step(2);
        Assert.False(world.Pages.popupView.isShowingPopup);
        Assert.False(shown.IsDone);

        // The button is clicked again after the cancel, which also shows that a refused quit
        // leaves it usable.
        world.Driver.Click(Button("QuitGameBtn"));
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView.confirmBtn!);
        world.Host.Step(2);
        Assert.True(shown.IsDone);
        Assert.Equal(TitleChoice.QuitGame, Page.Choice);
    }

    [Fact]
    public void Without_saves_continue_load_and_endings_take_no_clicks()
    {
        var shown = world.Show(PageViewData.StartPage);
        Assert.False(Page.continueGameBtn!.Enabled);
        Assert.False(Page.loadGameBtn!.Enabled);
        Assert.False(Page.endingCollectionBtn!.Enabled);

        // The disabled buttons are clicked all the same, so the test covers the click path and not
        // only the Enabled values read above.
        foreach (var button in new[] { "ContinueGameBtn", "LoadGameBtn", "EndingCollectionBtn" })
            world.Driver.Click(Button(button));
        world.Host.Step();

        Assert.False(shown.IsDone);
        Assert.Equal(TitleChoice.None, Page.Choice);
        Assert.Equal(["StartPage"], world.Stack);
    }

    [Fact]
    public void Settings_and_load_open_above_the_title_one_at_a_time_in_load_mode()
    {
        SaveLoadManager.SavePlayerData(new PlayerData(), SaveLoadManager.DefaultSaveFileName);
        // Starts in save mode so that the later check proves the load button switched it off.
        world.Flow.isSaveMode = true;
        var shown = world.Show(PageViewData.StartPage);

        world.Driver.Click(Button("SettingBtn"));
        world.Host.Step();
        // The page must be on top before its closing text is clicked.
        world.WaitOnTop(PageViewData.SetView);
        Assert.Equal(["StartPage", "SetView"], world.Stack);
        world.Driver.Click("关闭设置");
        world.Host.Step(2);
        Assert.Equal(["StartPage"], world.Stack);

        world.Driver.Click(Button("LoadGameBtn"));
        world.Host.Step();
        world.WaitOnTop(PageViewData.SaveSlotView);
        Assert.Equal(["StartPage", "SaveSlotView"], world.Stack);
        Assert.False(world.Flow.isSaveMode);
        world.Driver.Click("关闭存档");
        world.Host.Step(2);
        Assert.Equal(["StartPage"], world.Stack);
        Assert.False(shown.IsDone);
    }

    [Fact]
    public void Escape_on_the_title_opens_no_menu()
    {
        world.Show(PageViewData.StartPage);
        world.Driver.PressKey(Key.Escape);
        world.Host.Step();
        // Over the story page Escape opens the system menu; here the stack must keep the title
        // alone.
        Assert.Equal(["StartPage"], world.Stack);
    }

    [Fact]
    public void The_registration_line_opens_only_its_web_address()
    {
        world.Show(PageViewData.StartPage);
        var opened = new List<string>();
        // Returning true reports the address as opened, so the click runs its course without
        // starting a browser.
        Application.UrlOpener = url => { opened.Add(url); return true; };
        try
        {
            world.Driver.Click(Page.icpBtn!);
            // With the address swapped for a file, the second click must add nothing, leaving one
            // entry in the list.
            Page.registrationUrl = "file:///etc/passwd";
            world.Driver.Click(Page.icpBtn!);
        }
        finally
        {
            Application.UrlOpener = null;
        }
        Assert.Equal(["https://beian.miit.gov.cn/"], opened);
    }
}
