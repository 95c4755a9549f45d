using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The old house's remembered rooms and the boy's room, as they are told: each line's name plate stands by the
    /// one who speaks it, who is drawn while they speak; the hero speaks with Uncle Zhou from beside him, not over
    /// him, and Zhou is at his table whenever the room is gone into again; the bear found shows the notice every
    /// pick-up shows.
    /// </summary>
    [Fact]
    public void In_the_old_house_the_name_plate_stands_by_the_drawn_speaker_and_the_bear_shows_its_notice()
    {
        StartTheWalk("side-oldhouse-speakers");
        GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        WalkTo("WMC4S2R1B", "Photo");
        ReadUntil(() => Driver.IsShown("爸爸说，明天守灯人伯伯要带我们坐船去看灯塔！我去里屋找爸爸！"), "Ah Xi's line");
        AssertPlateBy("AXi");
        WalkTo("WMC4S2R1A", "NextDoor");
        ReadUntil(() => Driver.IsShown("阿汐，别跑那么快。记住，雾大的晚上不许去码头。"), "Uncle Zhou's line");
        AssertPlateBy("Zhou");
        ReadUntil(() => Driver.IsShown("知道啦！我去把布娃娃藏好，谁也找不到。"), "Ah Xi's line at the table");
        AssertPlateBy("AXi");
        TalkToZhou();
        GoThrough("WMC4S2R2A", "BackDoor", "WMC4S2R1A");
        GoThrough("WMC4S2R1A", "NextDoor", "WMC4S2R2A");
        TalkToZhou();
        GoThrough("WMC4S2R2A", "BackDoor", "WMC4S2R1A");
        GoThrough("WMC4S2R1A", "PresentDoor", "WMC4S2R1B");

        // On to the boy and his bear, picked up with its notice, and back to the ringing telephone.
        ToTheRingingTelephone(fromTheFrontDoor: false);
    }

    /// <summary>The boy speaks as he takes his bear back: drawn, with his plate by him.</summary>
    [Fact]
    public void The_boy_is_drawn_as_he_takes_his_bear_back()
    {
        StartTheWalk("side-oldhouse-bear-back");
        GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        WalkTo("WMC4S2R2B", "NextDoor");
        ReadUntil(() => Driver.IsShown("你也是来找东西的吗？我的小熊不见了，它一定躲在最里面的房间。"), "the boy's first line");
        AssertPlateBy("Qiu");
        GoThrough("WMC4S2R3B", "NextDoor", "WMC4S2R4B");
        TakeTheBear();
        WalkTo("WMC4S2R4B", "BackDoor");
        ReadUntil(() => Driver.IsShown("就是它！谢谢你。……电视怎么自己换台了？"), "the boy's thanks");
        Assert.True(InRoom("Qiu").ActiveInHierarchy, "the boy speaks, but he is not drawn");
        AssertPlateBy("Qiu");
    }

    /// <summary>The line's name plate stands nearer the speaking figure, who is drawn, than the hero.</summary>
    private void AssertPlateBy(string figureName)
    {
        var speaker = InRoom(figureName);
        Assert.True(speaker.ActiveInHierarchy, figureName + " speaks, but is not drawn");
        Host.Step(2);
        var plate = TestDriver.CenterOf(Screen.dialogueTextDisplayer!.roleNamePanel!.SceneObject).X;
        var by = MathF.Abs(plate - TestDriver.CenterOf(speaker).X);
        var byHero = MathF.Abs(plate - TestDriver.CenterOf(Walk!.CurMap!.GetPlayer()!.SceneObject).X);
        Assert.True(by < byHero, figureName + "'s name plate at " + plate + " stands nearer the hero (" + byHero + ") than " + figureName + " (" + by + ")");
    }

    /// <summary>Speaks with Uncle Zhou as a mouse player does, by a click on him and then on the prompt: he is drawn at his table and the hero stands clear of him.</summary>
    private void TalkToZhou()
    {
        WaitForRoom("WMC4S2R2A");
        var zhou = InRoom("Zhou");
        var prompt = PromptOf(InRoom("TalkZhou"));
        ClickTheFloorUntil(zhou.RectTransform!.AnchoredPosition.X, () => IsShown(prompt), "Uncle Zhou");
        // The hero walks on to where the click sent him, then stands.
        Host.StepSeconds(2);
        Host.Step(PlayerPace.ReactionFrames);
        Driver.Click(prompt);
        Assert.True(zhou.ActiveInHierarchy, "the hero speaks with Uncle Zhou, but he is not drawn");
        static Rect Drawn(SceneObject figure) => figure.GetComponentsInChildren<Loom.Media.Figures.UIFigure>().Select(f => f.DrawnWorldRect()).OfType<Rect>().First();
        var hero = Drawn(Walk!.CurMap!.GetPlayer()!.SceneObject);
        Assert.False(hero.Overlaps(Drawn(zhou)), "the hero " + hero + " is drawn over Uncle Zhou " + Drawn(zhou));
        WaitForRoom("WMC4S2R2A");
    }
}
