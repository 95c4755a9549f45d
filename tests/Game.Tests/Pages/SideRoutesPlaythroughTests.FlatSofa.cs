using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string HowToHoldBreath = "她靠近时按住 S 屏住呼吸，“危险”条就不再上涨；“呼吸”条见底之前松开换口气，不然会咳出声。";

    /// <summary>The share of the hero's figure, as drawn, that stands over <paramref name="picture"/>.</summary>
    private static float ShareOver(Player hero, RectTransform picture)
    {
        if (PromptPlacement.HeroArea(hero) is not { } drawn || drawn.Width <= 0f)
            return 0f;
        var at = picture.WorldRect;
        var overlap = MathF.Min(drawn.XMax, at.XMax) - MathF.Max(drawn.XMin, at.XMin);
        return MathF.Max(0f, overlap) / drawn.Width;
    }

    /// <summary>
    /// A player who walks up to the sofa from the hall's side and stops as soon as the hero stands over its left end
    /// is offered it: E there hides him, though his middle is not yet over the sofa.
    /// </summary>
    [Fact]
    public void E_over_the_left_end_of_the_drawn_sofa_hides_the_hero_in_it()
    {
        StartTheWalk("side-flat-sofa-edge");
        IntoTheFlat();
        OwnerComesHome();
        var hero = Walk!.CurMap!.GetPlayer()!;
        var sofa = InRoom("Sofa/Picture").RectTransform!;
        HoldUntil(Key.D, () => ShareOver(hero, sofa) >= 0.25f, "the hero over the sofa's left end");
        Host.Step();
        Assert.True(hero.RectTransform.WorldRect.Center.X < sofa.WorldRect.XMin,
            "the hero's middle had already reached the sofa: " + hero.RectTransform.WorldRect + " over " + sofa.WorldRect);
        Driver.PressKey(Key.E);
        Host.StepUntil(() => hero.isHideIn, "the hero in the sofa after E at its left end", HeadlessHost.FramesFor(2));
    }

    /// <summary>
    /// The flat's hall, which its lines send the hero to look at, is named on its door: the sign stands above the
    /// door and clear of the hero's figure as he stands there, and of the door's prompt.
    /// </summary>
    [Fact]
    public void The_halls_door_carries_the_halls_name_above_it_clear_of_the_hero()
    {
        StartTheWalk("side-flat-hall-sign");
        IntoTheFlat();
        var door = InRoom("HallDoorPicture/Picture").RectTransform!;
        var prompt = PromptOf(InRoom("HallDoor"));
        var hero = Walk!.CurMap!.GetPlayer()!;
        var key = door.WorldRect.Center.X < hero.RectTransform.WorldRect.Center.X ? Key.A : Key.D;
        HoldUntil(key, () => IsShown(prompt), "walking up to the hall's door");
        Host.Step(30);
        Assert.True(Driver.IsShown("门厅"), "no sign names the hall; on screen: " + string.Join(" | ", Driver.VisibleTexts()));
        var sign = Walk.CurMap.SceneObject.GetComponentsInChildren<RoomSign>()
            .Single(s => s.SceneObject.GetComponentInChildren<Label>() is { Text: "门厅" } || s.SceneObject.GetComponent<Label>() is { Text: "门厅" });
        var at = PromptPlacement.DrawnArea(sign.RectTransform!);
        Assert.True(at.YMin >= door.WorldRect.YMax, "the sign " + at + " is not above the door " + door.WorldRect);
        Assert.InRange(at.Center.X, door.WorldRect.XMin, door.WorldRect.XMax);
        Assert.False(at.Overlaps(PromptPlacement.HeroArea(hero)!.Value), "the sign " + at + " crosses the hero drawn at " + PromptPlacement.HeroArea(hero));
        Assert.False(at.Overlaps(PromptPlacement.DrawnArea(prompt.RectTransform!)), "the sign " + at + " lies under the door's prompt " + prompt.RectTransform!.WorldRect);
    }

    /// <summary>
    /// How to hold the breath is said while the owner's coming is told, before the player is let go to hide: a
    /// player learns S before her clock runs, not once she is already at the sofa.
    /// </summary>
    [Fact]
    public void The_flat_says_how_to_hold_the_breath_before_the_player_is_let_go_to_hide()
    {
        StartTheWalk("side-flat-breath-told");
        IntoTheFlat();
        AtAPlayersPace();
        WalkTo(Flat, "HallDoor");
        ReadUntil(() => Driver.IsShown(OwnerHomeLine), "the key in the front door");
        var patrol = (MistyHarbour.WalkMap.GamePlay.SneakIn)Walk!.CurMap!.gamePlay!;
        var told = false;
        ReadUntil(() =>
        {
            told |= Driver.IsShown(HowToHoldBreath);
            return patrol.bcmy!.SceneObject.ActiveSelf && RoomIsFree(Flat);
        }, "the player let go");
        Assert.True(told, "the player was let go to hide before being told how to hold the breath");
    }

    /// <summary>
    /// In the sofa, a player who presses S while the hero is still saying to hold the breath, and keeps it down,
    /// holds the breath from the moment her search counts: the key held from the line is not lost with it.
    /// </summary>
    [Fact]
    public void S_held_from_the_hold_breath_line_holds_the_breath_as_her_search_starts()
    {
        StartTheWalk("side-flat-sofa-held-s");
        IntoTheFlat();
        IntoTheSofa();
        var game = ((MistyHarbour.WalkMap.GamePlay.SneakIn)Walk!.CurMap!.gamePlay!).breathGame!;
        ReadUntil(() => Driver.IsShown(HowToHoldBreath) && Walk!.CurMap!.GetPlayer()!.isHideIn, "the hold-breath line in the sofa");
        Driver.KeyDown(Key.S);
        try
        {
            Host.Step(PlayerPace.ReactionFrames);
            Driver.Click(StoryReader.NextLine()!);
            Host.StepUntil(() => game.Counting, "her search to count", HeadlessHost.FramesFor(3));
            Host.Step();
            Assert.True(game.IsHoldingBreath, "S held since the line is not holding the breath");
        }
        finally
        {
            Driver.KeyUp(Key.S);
        }
    }
}
