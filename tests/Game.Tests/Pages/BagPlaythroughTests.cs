using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Note;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The shipped game continued from a save on the harbour days and played by clicks: the home page's bag and
/// notebook, the phone's map chooser with its first reveal, a walk into the pier whose pick-up is announced and
/// looked at in the bag, the explored pier refused on the way back, the home chosen, and a walk into the lighthouse.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BagPlaythroughTests : ShippedGameTests
{
    private const int Minute = 60 * 60;

    private static FlowCtrl Flow => GameSession.flowCtrl!;

    private static T PageOf<T>(PageViewData entry) where T : PageView => (T)entry.pageView!;

    private HomeScene Home => PageOf<HomeScene>(PageViewData.HomeScene);

    /// <summary>A save on the harbour days' home page: a key and oil in the bag, the keeper met, both maps unlocked.</summary>
    private static void OnTheHarbourDays(PlayerData store, Action<PlayerData>? more)
    {
        ShippedGame.AtHomeWithMap(store, "Lighthouse");
        store.SetFloat("brass_key", 1f);
        store.SetFloat("lamp_oil", 2f);
        store.SetFloat(NoteView.RoleLevelPrefix + "keeper", 1f);
        store.SetBool("UnlockMap_Pier", true);
        more?.Invoke(store);
    }

    private void BootAndContinue(Action<PlayerData>? more = null)
    {
        Game = new ShippedGame("bag-play", store => OnTheHarbourDays(store, more));
        Game.ClickTitle(title => title.continueGameBtn);
        WaitForHomeButtons();
    }

    private void WaitFor(Func<bool> condition, string what, int frames = Minute) => Host.StepUntil(condition, what, frames);

    private void WaitForTop(PageViewData page) =>
        WaitFor(() => Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !Pages.clickBlocker!.ActiveSelf, "the page " + page.PageName);

    private void WaitForHomeButtons() =>
        WaitFor(() => Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && Pages.GetTopPageViewData() == PageViewData.HomeScene
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the home page's buttons");

    private void Click(Component button)
    {
        Driver.Click(button);
        Host.Step();
    }

    /// <summary>Opens the phone's map chooser and waits until its cover has gone.</summary>
    private MapView OpenMapChooser()
    {
        Click(Home.phoneBtn!);
        WaitForTop(PageViewData.PhoneView);
        Host.StepSeconds(PhoneView.SlideTime + 0.1);
        Click(PageOf<PhoneView>(PageViewData.PhoneView).mapBtn!);
        WaitForTop(PageViewData.MapView);
        Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        return PageOf<MapView>(PageViewData.MapView);
    }

    private void Choose(MapView chooser, string sceneId)
    {
        var button = chooser.chapterPage!.chapterList.Single(c => c.sceneId == sceneId).chapterBtn!;
        Driver.Press(button.imgIcon!.SceneObject);
        Driver.ReleasePointer();
        Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        Assert.Same(button, chooser.chapterPage.curSelect);
    }

    /// <summary>Holds the right arrow until the room's object offers its button, then clicks it.</summary>
    private void WalkRightAndUse(string objectName)
    {
        var walk = PageOf<WalkGame>(PageViewData.WalkGame);
        var item = walk.CurMap!.SceneObject.Find("Content/WalkLine/" + objectName)!.GetComponent<InteractiveItem>()!;
        Driver.KeyDown(Key.Right);
        try
        {
            WaitFor(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "walking up to " + objectName);
        }
        finally
        {
            Driver.KeyUp(Key.Right);
        }
        Host.Step();
        Click(item.interactiveBtn!);
    }

    private const string PierLeft = "我从尽头的出口离开了码头。身后的雾漫了上来，把栈桥连同那个影子一起吞没了。";

    /// <summary>Out by the pier's far end: its closing line is said on the pier, and read.</summary>
    private void LeaveThePier()
    {
        WalkRightAndUse("Exit");
        Driver.StepUntilShown(PierLeft, 240);
        Assert.Equal(PageViewData.WalkGame, Pages.GetMainPageViewData());
        Game.ReadStory("the pier's closing line");
    }

    /// <summary>The bag's clue tab, opened from the home page: the ids of its clues.</summary>
    private string[] BagClues()
    {
        Click(Home.bagBtn!);
        WaitForTop(PageViewData.BagView);
        var bag = PageOf<BagView>(PageViewData.BagView);
        Assert.Equal(BagView.ClueTag, bag.CurrentTab!.tag);
        var ids = bag.TabItems.Select(i => i.id).ToArray();
        Assert.Equal(ids.Length == 0, bag.emptyHint!.SceneObject.ActiveSelf);
        Click(bag.closeBtn!);
        WaitForTop(PageViewData.HomeScene);
        return ids;
    }

    /// <summary>The notebook's clue tab, paged through by its arrows: the bag ids of the clues it shows found.</summary>
    private string[] NotebookClues()
    {
        Click(Home.noteBtn!);
        WaitForTop(PageViewData.NoteView);
        var note = PageOf<NoteView>(PageViewData.NoteView);
        Click(note.clueToggle!);
        var hub = note.noteConfigData!.NoteConfigDataHub;
        var found = new List<string>();
        for (var i = 0; i < hub.NoteClueDataList.Count; i++)
        {
            Assert.Equal(i, note.ClueIndex);
            var clue = hub.NoteClueDataList[i];
            if (!note.txtClue!.Text.StartsWith("???", StringComparison.Ordinal))
                found.Add(clue.itemId.Length > 0 ? clue.itemId : clue.Id);
            Click(note.btnRight!);
        }
        Click(note.closeBtn!);
        WaitForTop(PageViewData.HomeScene);
        return [.. found];
    }

    [Fact]
    public void The_bag_holds_only_what_was_picked_up_while_the_notebook_keeps_every_clue_found()
    {
        // The bell rang in the first night: its clue is in the notebook, but nothing was picked up or handed over.
        BootAndContinue(store => store.SetFloat(NoteView.ClueLevelPrefix + "bell_rope", 1f));

        Assert.Empty(BagClues());
        Assert.Equal(["bell_rope"], NotebookClues());

        // The pier's note, picked up on the walk with its notice, joins both at once.
        var chooser = OpenMapChooser();
        Host.StepSeconds(ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.1);
        Choose(chooser, "Pier");
        Click(chooser.chapterPage!.enterBtn!);
        Game.WaitForWalk("Pier");
        WalkRightAndUse("PierNote");
        WaitForTop(PageViewData.CommonRewardView);
        Click(PageOf<CommonRewardView>(PageViewData.CommonRewardView).btnOk!);
        WaitFor(() => Pages.GetTopPageViewData() == PageViewData.WalkGame, "the reward to close");
        LeaveThePier();
        WaitForHomeButtons();

        Assert.Equal(["pierNote"], BagClues());
        Assert.Equal(["bell_rope", "pierNote"], NotebookClues());
    }

    [Fact]
    public void The_pier_lantern_is_left_on_the_pier_while_its_note_is_kept()
    {
        BootAndContinue();
        var chooser = OpenMapChooser();
        Host.StepSeconds(ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.1);
        Choose(chooser, "Pier");
        Click(chooser.chapterPage!.enterBtn!);
        Game.WaitForWalk("Pier");

        // The lantern is carried while on the pier, like the note further on.
        WalkRightAndUse("PierLantern");
        WaitForTop(PageViewData.CommonRewardView);
        Assert.Equal("栈桥的风灯", PageOf<CommonRewardView>(PageViewData.CommonRewardView).txtName!.Text);
        Click(PageOf<CommonRewardView>(PageViewData.CommonRewardView).btnOk!);
        WaitFor(() => Pages.GetTopPageViewData() == PageViewData.WalkGame, "the reward to close");
        Assert.Equal(1f, Flow.playerData!.GetFloat("pierLantern"));
        WalkRightAndUse("PierNote");
        WaitForTop(PageViewData.CommonRewardView);
        Click(PageOf<CommonRewardView>(PageViewData.CommonRewardView).btnOk!);
        WaitFor(() => Pages.GetTopPageViewData() == PageViewData.WalkGame, "the reward to close");

        // Leaving the one-time pier clears what belongs to it and keeps the note.
        LeaveThePier();
        WaitForHomeButtons();
        Assert.Equal(0f, Flow.playerData.GetFloat("pierLantern"));
        Assert.Equal(1f, Flow.playerData.GetFloat("pierNote"));
        Click(Home.bagBtn!);
        WaitForTop(PageViewData.BagView);
        var held = PageOf<BagView>(PageViewData.BagView).AllItems.Select(i => i.id).ToArray();
        Assert.Contains("pierNote", held);
        Assert.DoesNotContain("pierLantern", held);
    }

    [Fact]
    public void The_map_chooser_takes_clicks_as_soon_as_it_shows_while_its_dark_cover_still_fades()
    {
        BootAndContinue();
        Click(Home.phoneBtn!);
        WaitForTop(PageViewData.PhoneView);
        Host.StepSeconds(PhoneView.SlideTime + 0.1);
        Click(PageOf<PhoneView>(PageViewData.PhoneView).mapBtn!);
        WaitForTop(PageViewData.MapView);
        var chooser = PageOf<MapView>(PageViewData.MapView);
        Assert.True(chooser.loadingMask!.SceneObject.ActiveInHierarchy, "the cover is still fading");

        var lighthouse = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Lighthouse").chapterBtn!;
        Driver.Press(lighthouse.imgIcon!.SceneObject);
        Driver.ReleasePointer();
        Host.Step(2);
        Assert.Same(lighthouse, chooser.chapterPage.curSelect);

        Click(chooser.closeBtn!);
        WaitFor(() => Pages.GetTopPageViewData() != PageViewData.MapView, "the chooser to close", 120);
    }

    /// <summary>The pier's way out closes the walk with the hero's line on the pier, then the night is told, then the next day begins.</summary>
    [Fact]
    public void The_night_that_follows_the_pier_outing_is_told_before_the_next_day_begins_at_home()
    {
        BootAndContinue();
        Assert.Equal(1f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
        var chooser = OpenMapChooser();
        Host.StepSeconds(ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.1);
        Choose(chooser, "Pier");
        Click(chooser.chapterPage!.enterBtn!);
        Game.WaitForWalk("Pier");
        LeaveThePier();

        WaitFor(() => Pages.GetMainPageViewData() == PageViewData.TimePassView, "the night to pass");
        Driver.StepUntilShown("夜深了，长夜渐渐过去……", 240);
        WaitForHomeButtons();
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
    }

    [Fact]
    public void The_bag_notebook_and_map_chooser_open_by_clicks_and_a_chosen_map_is_walked_into()
    {
        BootAndContinue();

        // The bag lists the held items by tab.
        Click(Home.bagBtn!);
        WaitForTop(PageViewData.BagView);
        var bag = PageOf<BagView>(PageViewData.BagView);
        Assert.Equal(["lamp_oil", "brass_key"], bag.AllItems.Select(i => i.id).ToArray());
        Click(bag.TabItemsShown[1]);
        Assert.Equal("brass_key", bag.Cells.Single(c => c.SceneObject.ActiveSelf).Data!.id);
        Click(bag.closeBtn!);
        WaitForTop(PageViewData.HomeScene);

        // The notebook shows the keeper met and stores his level.
        Click(Home.noteBtn!);
        WaitForTop(PageViewData.NoteView);
        var note = PageOf<NoteView>(PageViewData.NoteView);
        Click(note.btnRight!);
        Click(note.btnRight!);
        Assert.StartsWith("姓名：守灯人", note.txtRole!.Text, StringComparison.Ordinal);
        Assert.Equal(1f, Flow.playerData!.GetFloat(NoteView.RoleStoredPrefix + "keeper"));
        Click(note.closeBtn!);
        WaitForTop(PageViewData.HomeScene);

        // The map chooser reveals the pier once, and the pier is walked into from it.
        var chooser = OpenMapChooser();
        Host.StepSeconds(ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.1);
        Assert.True(Flow.playerData.GetBool("UnlockMapMaskState_Pier"));
        Assert.Equal(MV.Avg.RedPointState.Hide, MV.Avg.RedPointSystem.GetNode(ChapterBtn.RedPointKey)!.redPointState);
        Choose(chooser, "Pier");
        Click(chooser.chapterPage!.enterBtn!);
        Game.WaitForWalk("Pier");
        Assert.Equal(1f, Flow.playerData!.GetFloat(FlowKeys.PlayerPowerKey));

        // The pier note is picked up: the reward page names it, its check button opens the bag on it.
        WalkRightAndUse("PierNote");
        WaitForTop(PageViewData.CommonRewardView);
        var reward = PageOf<CommonRewardView>(PageViewData.CommonRewardView);
        Assert.Equal("码头的信", reward.txtName!.Text);
        Click(reward.btnCheck!);
        WaitForTop(PageViewData.BagView);
        bag = PageOf<BagView>(PageViewData.BagView);
        Assert.Equal("pierNote", bag.SelectedItem!.id);
        Assert.True(bag.detailPanel!.SceneObject.ActiveSelf);
        Click(bag.closeDetailBtn!);
        Click(bag.closeBtn!);
        WaitFor(() => Pages.GetTopPageViewData() == PageViewData.WalkGame, "the bag and the reward to close");
        Assert.False(PageViewData.CommonRewardView.IsLoaded);
        Assert.Equal(1f, Flow.playerData!.GetFloat("pierNote"));
        Assert.Equal(1f, Flow.playerData.GetFloat(NoteView.ClueLevelPrefix + "pier_note"));

        // The pier's far end marks it explored and leads home, where the chooser refuses it and closes on the home.
        LeaveThePier();
        WaitForHomeButtons();
        chooser = OpenMapChooser();
        Choose(chooser, "Pier");
        Assert.Equal("已搜寻", chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!.stateText!.Text);
        Click(chooser.chapterPage.enterBtn!);
        WaitForTop(PageViewData.NoticeView);
        WaitForTop(PageViewData.MapView);
        Choose(chooser, "HomeScene");
        Click(chooser.chapterPage.enterBtn!);
        WaitForTop(PageViewData.PhoneView);
        Assert.True(string.IsNullOrEmpty(Flow.homeSceneData));

        // The lighthouse is the harbour days' map exit: choosing it ends the free stage for the lamp line.
        Click(PageOf<PhoneView>(PageViewData.PhoneView).mapBtn!);
        WaitForTop(PageViewData.MapView);
        Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        chooser = PageOf<MapView>(PageViewData.MapView);
        Choose(chooser, "Lighthouse");
        Click(chooser.chapterPage!.enterBtn!);
        WaitFor(() => StageCtrl.CurrentStage?.Name == "C2_LightTheLamp", "the harbour days to end at the lighthouse");
        Assert.Equal("GoToMap_Lighthouse_Stairs", Flow.homeSceneData);
    }
}
