using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string MindEnding = "C5_MindBroken_C5_S1_MindEnding";

    /// <summary>
    /// Up to the lamp gallery, where the player walks into the shade at every turn: each touch costs sanity, and
    /// with none left the darkness line plays and the walk ends on an ending screen of its own, recorded as reached;
    /// its try-again starts at the gallery's door with the sanity the player came in with. Back at the title, the
    /// ending collection shows the ending's card lit with its own picture and name.
    /// </summary>
    [Fact]
    public void Walking_into_the_shade_until_no_sanity_is_left_ends_on_its_own_ending_and_tries_again_at_the_gallery_door()
    {
        StartTheWalk("side-shade");
        WalkTo("Lighthouse", "Note");
        ReadUntil(() => Get("WMDemoNoteRead") > 0f && RoomIsFree("Lighthouse"), "the note");
        WalkTo("Lighthouse", "DoorBolt");
        ReadUntil(() => Get("WMDemoGalleryDoor") > 0f && RoomIsFree("Lighthouse"), "the gallery door's bolt");
        GoThrough("Lighthouse", "Door", "LampGallery");
        var door = Walk!.CurMap!.GetPlayer()!.Visual.PosX;
        var sanity = Get("san");

        ShadeChase.UntilDead(Driver, () => Walk!, ReadUntil);
        Assert.True(Get("san") < 10f, "died with sanity " + Get("san"));
        var dark = false;
        ReadUntil(() =>
        {
            dark |= Driver.IsShown("黑影压了过来，眼前一片漆黑……");
            return SceneName != "C2_S1_ClimbStairs";
        }, "the end of the walk");
        Assert.True(dark, "the darkness line was not shown");
        Assert.Equal(MindEnding, StageCtrl.CurrentStageScene?.Key);
        ReadUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: CommonGameEnd } && Driver.IsShown("结局·精神崩溃"),
            "the ending's title");
        var screen = (CommonGameEnd)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        Assert.Equal("MindBroken", screen.gameEndId);
        Assert.Contains("end_MindBroken", screen.backdrop!.Sprite?.Name ?? "", StringComparison.Ordinal);
        Assert.True(SaveLoadManager.LoadStage().GetBool(MindEnding), "the ending was not recorded as reached");

        TryAgainAfter(MindEnding);
        WaitForRoom("LampGallery");
        Assert.Equal(door, Walk!.CurMap!.GetPlayer()!.Visual.PosX, 1);
        Assert.Equal(sanity, Get("san"));
        Assert.Equal(0f, Get("SanDeathResult"));

        Game.BackToTitle();
        Game.ClickTitle(p => p.endingCollectionBtn);
        Host.StepUntil(() => PageViewData.EndingCollectionView.pageView is EndingCollectionView { IsActiveAndEnabled: true }
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the ending collection", 600);
        var collection = (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
        var card = Assert.Single(collection.StageNodeList, n => n.data.isEnding && n.data.targetStageScene?.Key == MindEnding);
        for (var page = 0; page < 4 && !card.endingName!.SceneObject.ActiveInHierarchy; page++)
        {
            Driver.Click(collection.nextChapterButton!);
            Host.Step(30);
        }
        Assert.True(card.IsUnlocked);
        Assert.True(Driver.IsShown("结局·精神崩溃"), "the card's name is not on screen");
        Assert.Same(card.data.contentSprite, card.endingImage!.Sprite);
        Assert.Contains("end_MindBroken", card.endingImage.Sprite?.Name ?? "", StringComparison.Ordinal);
    }
}
