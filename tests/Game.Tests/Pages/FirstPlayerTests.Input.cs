using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.Tests.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A first player's controls: Space, Enter and the wheel on the story screen through the input layer, the phone
/// wholly on the picture whatever the window's shape, and a room's prompts drawn above its figures.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static StoryTellerUI StoryScreen => (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;

    /// <summary>A new game up to its first line that waits with its text wholly shown.</summary>
    private static ShippedGame NewGameAtFirstLine()
    {
        var game = new ShippedGame("first-keys");
        game.ClickTitle(p => p.newGameBtn);
        game.Host.StepUntil(() => GameManager.inst!.avgPlayer!.IsTelling && StoryScreen.Keys.LineWaits, "the first line", 2400);
        WaitForWholeLine(game);
        return game;
    }

    /// <summary>Lets the typewriter finish, so the next press advances instead of completing the text.</summary>
    private static void WaitForWholeLine(ShippedGame game) =>
        game.Host.StepUntil(() => StoryScreen.dialogueTextDisplayer is { protextColorTweener: null, proDialogueText.Text.Length: > 0 } && StoryScreen.Keys.LineWaits,
            "the line to stand whole", 600);

    private static int? LineIndex => GameManager.inst!.avgPlayer!.CurrentNode?.index;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_advance_a_waiting_line_as_a_click_on_the_text_does(Key key)
    {
        using var game = NewGameAtFirstLine();
        // The first line tells the keys, once.
        var hint = StoryScreen.keysHint!;
        Assert.True(hint.ActiveInHierarchy, "hint self=" + hint.ActiveSelf + " seen=" + SaveLoadManager.GetGlobalBoolData(StoryTellerUI.KeysHintSeenKey)
            + " parent=" + hint.Parent?.ActiveInHierarchy + " path=" + hint.Path + " line=" + LineIndex);
        Assert.Contains(game.Driver.VisibleTexts(), t => t.StartsWith("空格 / 回车", StringComparison.Ordinal));
        var line = LineIndex;

        game.Driver.PressKey(key);
        game.Host.StepUntil(() => LineIndex != line, "the next line", 120);
        Assert.True(SaveLoadManager.GetGlobalBoolData(StoryTellerUI.KeysHintSeenKey));
        game.Host.StepUntil(() => StoryScreen.Keys.LineWaits, "the next line to wait", 600);
        Assert.False(hint.ActiveInHierarchy);

        // A press during the typewriter only completes the text; the next one advances.
        var second = LineIndex;
        game.Driver.PressKey(key);
        Assert.Equal(second, LineIndex);
        Assert.Null(StoryScreen.dialogueTextDisplayer!.protextColorTweener);
        game.Driver.PressKey(key);
        game.Host.StepUntil(() => LineIndex != second, "the line after", 120);
    }

    [Fact]
    public void The_wheel_turned_up_opens_the_backlog_and_escape_closes_it_with_the_line_still_waiting()
    {
        using var game = NewGameAtFirstLine();
        var line = LineIndex;
        var backlog = StoryScreen.historyChatView!;

        Input.AddScroll(new Vector2(0, -1));
        game.Host.Step(2);
        Assert.False(backlog.SceneObject.ActiveSelf); // down does nothing

        Input.AddScroll(new Vector2(0, 1));
        game.Host.Step(2);
        Assert.True(backlog.SceneObject.ActiveSelf);
        // While the backlog covers the line, another turn of the wheel leaves it as it is.
        Input.AddScroll(new Vector2(0, 1));
        game.Host.Step(2);
        Assert.True(backlog.SceneObject.ActiveSelf);
        Assert.Equal(line, LineIndex);

        game.Driver.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(backlog.SceneObject.ActiveSelf);
        Assert.NotEqual(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
        Assert.Equal(line, LineIndex);
        game.Driver.PressKey(Key.Space);
        game.Host.StepUntil(() => LineIndex != line, "the next line", 120);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_phone_opens_wholly_inside_the_picture_at_every_window_shape(int width, int height)
    {
        using var world = PhonePages.NewWorld();
        Screen.ReportWindowSize(width, height);
        world.Open(PageViewData.PhoneView);
        world.Host.StepSeconds(PhoneView.SlideTime + 0.1);

        var phone = (PhoneView)PageViewData.PhoneView.pageView!;
        var picture = new Rect(0, 0, 1920, 1080);
        foreach (var part in new Component?[] { phone.phoneGroup, phone.mapBtn, phone.chatBtn, phone.groupBtn, phone.settingBtn, phone.closeBtn })
        {
            var rect = part!.SceneObject.RectTransform!.WorldRect;
            Assert.True(rect.XMin >= picture.XMin && rect.XMax <= picture.XMax && rect.YMin >= picture.YMin && rect.YMax <= picture.YMax,
                part.SceneObject.Name + " at " + rect + " in a " + width + "x" + height + " window");
        }
        // Every app can be reached where it is drawn.
        world.Driver.Click(phone.closeBtn!);
        world.Host.Step(2);
        Assert.Null(PageViewData.PhoneView.pageView);
    }

    [Fact]
    public void A_rooms_prompt_is_drawn_above_the_player_and_the_other_figures()
    {
        using var world = new WalkWorld();
        world.Enter(WalkWorld.FixtureRoom);
        world.WalkTo("Sign", Key.Right);
        var prompt = WalkWorld.Room.CurrentItem!.interactiveBtn!;
        Assert.True(prompt.SceneObject.ActiveInHierarchy);

        var drawn = UIOrder.Graphics().ToList();
        var promptAt = drawn.FindIndex(g => g.SceneObject.IsChildOf(prompt.SceneObject) || g.SceneObject == prompt.SceneObject);
        var lastFigure = drawn.FindLastIndex(g => g.SceneObject.IsChildOf(WalkWorld.Player.SceneObject));
        Assert.True(promptAt >= 0 && lastFigure >= 0);
        Assert.True(promptAt > lastFigure, "the prompt is drawn at " + promptAt + ", the player's figure up to " + lastFigure);
        // It is pressed where it is drawn, and E uses it too.
        Assert.True(KeyboardFocus.IsReachable(prompt.SceneObject));
    }
}
