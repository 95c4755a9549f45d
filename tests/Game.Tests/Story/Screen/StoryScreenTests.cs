/*
 * Plays the demo story from its first line by clicks and checks the text, portraits, backdrop,
 * options and modes as they stand after given amounts of stepped time. Each test gets its own
 * ScreenWorld, and the short members below pass through to it. Nothing moves unless the host is
 * stepped, so a test clicks, steps and then reads. Several checks depend on timing: a click means
 * something else during a reveal or a background change than after it.
 */
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The packaged demo story played on the real story screen, built from the shipped content.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenTests : IDisposable
{
    private const string Root = ScreenWorld.Root;
    private readonly ScreenWorld world = new();
    private readonly HeadlessHost host;
    private readonly TestDriver driver;
    private readonly StoryTellerUI screen;

    /// <summary>
    /// The world field is initialised before this body runs, so its host, driver and screen are
    /// ready to be kept here.
    /// </summary>
    public StoryScreenTests()
    {
        host = world.Host;
        driver = world.Driver;
        screen = world.Screen;
    }

    public void Dispose() => world.Dispose();

    private Label DialogueText => world.DialogueText;

    private PortraitItem Slot(string name) => world.Slot(name);

    private void StepUntilText(string text) => world.StepUntilText(text);

    private void NextLine() => world.NextLine();

    [Fact]
    public void A_segment_plays_by_clicks_through_lines_and_a_choice_and_its_backlog_lists_them()
    {
        StepUntilText("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？");
        Assert.NotNull(Slot("Left").Figure);
        Assert.NotNull(Slot("Right").Figure);
        Assert.Equal(1f, Slot("Left").Alpha);
        Assert.True(Slot("Left").IsSpeaker);
        Assert.False(Slot("Right").IsSpeaker);
        Assert.True(screen.backgroundDisplayer!.current!.HasTexture);
        Assert.Contains("墨", driver.VisibleTexts());

        NextLine();
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");
        Assert.True(Slot("Right").IsSpeaker);
        var yue = Slot("Right").Figure!;
        // The face number is set on the animator with the line, but the state it leads to is
        // entered only as frames run, hence the two steps before the state's name is read.
        Assert.Equal(1, yue.animator!.GetInteger("Face"));
        host.Step(2);
        Assert.Equal("smile", yue.animator.CurrentStateName());
        // The portrait that is not speaking stays in its slot and is tinted instead of removed.
        Assert.Equal(PortraitItem.RoleHideColor, Slot("Left").Figure!.rigelGraphic!.Color);

        NextLine();
        // This line also changes the background, so time is given for that and for the reveal
        // before the text is read.
        host.StepSeconds(2.5);
        Assert.Equal("上来吧。这把黄铜钥匙你收着，开灯室用的。楼梯很陡，小心脚下。", DialogueText.PlainText);
        Assert.Null(Slot("Left").Figure);

        NextLine();
        host.StepUntil(() => driver.Find(Root + "TextOptions").ActiveSelf, "the choice");
        var options = screen.textOnlyOptionView!.Items;
        Assert.Equal(2, options.Count);
        // The options are active before their fade-in is over, so it is waited out before the
        // click.
        host.StepSeconds(OptionView.FadeInTime + 0.1);
        driver.Click(options[0]);
        StepUntilText("灯塔顶上冷飕飕的，但灯火很暖。");
        // The first option's effect is seen in the player's data, not only in the line that
        // follows it.
        Assert.Equal(1f, GameSession.flowCtrl!.playerData!.GetFloat("FollowedKeeper"));

        driver.Click(Root + "ControlPanel/Read");
        host.Step(3);
        Assert.True(driver.Find(Root + "Backlog").ActiveSelf);
        var rows = driver.Find(Root + "Backlog/List").GetComponent<RecyclingListView>()!;
        // Three lines before the choice, the option taken and the line after it make five rows.
        Assert.Equal(5, rows.ItemCount);
        var texts = driver.VisibleTexts();
        Assert.Contains(texts, t => t.Contains("跟着守灯人上楼", StringComparison.Ordinal));
        Assert.Contains("灯塔顶上冷飕飕的，但灯火很暖。", texts);
    }

    [Fact]
    public void Auto_advances_a_revealed_line_after_two_seconds_and_its_button_shows_the_mode()
    {
        StepUntilText("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？");
        var panel = screen.controlPanel!;
        driver.Click(Root + "ControlPanel/Auto");
        Assert.True(AvgPlayer.AutoPlay);
        Assert.Same(panel.autoSelectedSprite, panel.autoImage!.Sprite);
        // The line must still stand after 1.5 seconds, and another second takes the total past the
        // two-second wait. The two checks together catch an advance that comes too early as well
        // as one that never comes.
        host.StepSeconds(1.5);
        Assert.Equal("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？", DialogueText.PlainText);
        host.StepSeconds(1.0);
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");

        // Opening the backlog ends auto mode, so the story does not run on while the player reads
        // back.
        driver.Click(Root + "ControlPanel/Read");
        Assert.False(AvgPlayer.AutoPlay);
        Assert.Same(panel.autoSprite, panel.autoImage.Sprite);
    }

    [Fact]
    public void A_click_during_the_reveal_completes_it_and_only_a_second_click_advances()
    {
        // Waits for the middle of the reveal: some text is set, but fewer characters are visible
        // than it has. A click before or after that moment would test something else.
        host.StepUntil(() => DialogueText.PlainText.Length > 0 && DialogueText.MaxVisibleCharacters < DialogueText.CharacterCount, "the reveal");
        NextLine();
        host.Step(2);
        Assert.Equal("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？", DialogueText.PlainText);
        Assert.True(DialogueText.RenderedCharacterCount >= DialogueText.CharacterCount);
        // A further second passes to show that the first click was used up by the reveal and does
        // not advance the line later.
        host.StepSeconds(1);
        Assert.Equal("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？", DialogueText.PlainText);
        NextLine();
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");
    }

    [Fact]
    public void Skip_of_read_lines_is_switched_off_by_an_unread_line_and_the_button_shows_it_off()
    {
        StepUntilText("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？");
        var panel = screen.controlPanel!;
        // The mode is set directly, since the button cannot be pressed here. The next line is
        // unread in this new world, so reaching it clears the flag and puts the button's plain
        // sprite back.
        AvgPlayer.SkipReadedAvgContent = true;
        NextLine();
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");
        Assert.False(AvgPlayer.SkipReadedAvgContent);
        Assert.Same(panel.skipSprite, panel.skipImage!.Sprite);
        Assert.False(panel.skipBtn!.Interactable);
    }

    /// <summary>
    /// Places 0 and 1 are the left and right sides. Both 2 and the out-of-range 5 end up in the
    /// centre, so an unexpected number still gives the plate a place.
    /// </summary>
    [Theory]
    [InlineData(0, "NamePosLeft", TextAnchor.MiddleLeft)]
    [InlineData(1, "NamePosRight", TextAnchor.MiddleRight)]
    [InlineData(2, "NamePosCenter", TextAnchor.MiddleCenter)]
    [InlineData(5, "NamePosCenter", TextAnchor.MiddleCenter)]
    public void The_name_plate_takes_the_place_of_the_speakers_side(int rolePos, string place, TextAnchor alignment)
    {
        var text = screen.dialogueTextDisplayer!;
        // The plate is called directly, without telling a line, so only its own placing is tested.
        text.ShowDialogueRoleName(new MistyHarbour.Story.Model.DialogueData { role = "月", rolePos = rolePos });
        var placeholder = driver.Find(Root + "Dialogue/" + place).RectTransform!;
        Assert.True(text.roleNamePanel!.SceneObject.ActiveSelf);
        Assert.Equal(placeholder.AnchorMin, text.roleNamePanel.AnchorMin);
        Assert.Equal(placeholder.AnchoredPosition, text.roleNamePanel.AnchoredPosition);
        Assert.Equal(alignment, text.roleNameText!.Alignment);
        Assert.Equal("月", text.roleNameText.Text);

        // With an empty role the plate is hidden, whatever side is given.
        text.ShowDialogueRoleName(new MistyHarbour.Story.Model.DialogueData { role = "", rolePos = rolePos });
        Assert.False(text.roleNamePanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Before_a_choice_the_box_goes_at_once_and_the_portraits_fade_out_before_the_options_show()
    {
        StepUntilText("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？");
        NextLine();
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");
        NextLine();
        host.StepSeconds(2.5);
        Assert.Equal("上来吧。这把黄铜钥匙你收着，开灯室用的。楼梯很陡，小心脚下。", DialogueText.PlainText);
        Assert.Equal(1f, Slot("Center").Alpha);

        NextLine();
        // Halfway through the fade the box and its text are already gone, while the portrait is
        // still partly visible. The wide alpha range proves that a fade is under way without
        // fixing its curve.
        host.StepSeconds(PortraitDisplayer.HideTime / 2);
        Assert.False(driver.Find(Root + "Dialogue/DialoguePanel").ActiveSelf);
        Assert.Equal("", DialogueText.PlainText);
        Assert.InRange(Slot("Center").Alpha, 0.02f, 0.98f);
        Assert.False(driver.Find(Root + "TextOptions").ActiveSelf);

        host.StepUntil(() => driver.Find(Root + "TextOptions").ActiveSelf, "the choice");
        // Once the options show, the portrait must be fully faded and its slot emptied, not merely
        // transparent.
        Assert.Equal(0f, Slot("Center").Alpha);
        Assert.Null(Slot("Center").Data);
        Assert.DoesNotContain("上来吧。这把黄铜钥匙你收着，开灯室用的。楼梯很陡，小心脚下。", driver.VisibleTexts());
    }

    [Fact]
    public void A_click_during_a_background_change_leaves_the_new_lines_portraits_standing()
    {
        StepUntilText("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？");
        NextLine();
        StepUntilText("亮着。守灯人说，今晚不会有船迷路。");
        NextLine();
        // Two frames are enough to start the background change but not to finish it, so the next
        // click falls inside it.
        host.Step(2);
        NextLine();
        host.StepSeconds(1);

        // The click hurries the change but must not skip the line or take the new portrait down
        // with the old ones: the centre stands at full alpha, the left is gone and the new
        // background is in place.
        Assert.Equal("上来吧。这把黄铜钥匙你收着，开灯室用的。楼梯很陡，小心脚下。", DialogueText.PlainText);
        Assert.Equal(1f, Slot("Center").Alpha);
        Assert.NotNull(Slot("Center").image!.Target!.Texture);
        Assert.Equal(0f, Slot("Left").Alpha);
        Assert.Equal("lighthouse_room", screen.backgroundDisplayer!.current!.Target!.Texture!.Name);
    }
}
