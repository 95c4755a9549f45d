/*
 * Checks how a choice looks by stepping a ScreenWorld until the list takes clicks or its time-up
 * line shows, then recording a UI draw pass and searching its calls, whose order stands for the
 * drawing order. AssertOnItsPlate finds the call that draws the words, looks backward from it for
 * the quad beneath and forward for anything covering them. AssertAsked builds on that for the
 * question and adds that its box keeps clear of its neighbours. Each test makes and disposes its
 * own world, and the second runs two choices on one list to see that nothing carries over.
 */
using System.Numerics;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Story.Screen;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// A choice of the demo story, as it is drawn: its question and its asker's name each stand on a plate of the list's
/// own, drawn over the scene and under nothing, so the player reads what is asked while the line before it is gone.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChoicePlateTests
{
    private static Rect Bounds(QuadDraw quad)
    {
        // Taking the smallest and largest of the corners per axis gives an upright box whichever
        // way the quad is flipped or turned.
        var corners = new[] { quad.BottomLeft, quad.TopLeft, quad.TopRight, quad.BottomRight };
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// Shared edges count as inside, so a plate exactly as large as the words still holds them.
    /// </summary>
    private static bool Holds(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not meet: 0 to 10 and 10 to 20 pass
    /// as clear of each other.
    /// </summary>
    private static bool Meet(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static bool Under(Component drawn, SceneObject root) => drawn.SceneObject == root || drawn.SceneObject.IsChildOf(root);

    /// <summary>The question, in the current language, drawn on a plate of the list's own, clear of the asker's plate and of every option.</summary>
    private static void AssertAsked(IReadOnlyList<DrawCall> calls, OptionView list, string question)
    {
        // The question is a key of the language table, while draw calls carry the shown words, so
        // it is translated before the search.
        var asked = AssertOnItsPlate(calls, list, LocalizationMgr.GetTextOrEmpty(question));
        // The search goes by words alone; this makes sure the label it found is the list's
        // question label and not another one showing the same text.
        Assert.Same(list.questionText, asked);
        var box = asked.SceneObject.Parent!.RectTransform!.WorldRect;
        var others = list.Items.Select(item => item.RectTransform!.WorldRect).Append(list.optionRoleNamePlate!.RectTransform!.WorldRect);
        foreach (var other in others)
            Assert.False(Meet(box, other), "the question's box " + box + " meets " + other);
    }

    /// <summary>The rect the words take on screen: their drawn width and one font size high, round the label's middle.</summary>
    private static Rect WordsOf(Label label)
    {
        // The label's own rect may be far larger than its words, and asking a plate to hold all of
        // it would fail for empty space. The size is for a single line; words that wrap would be
        // measured wrongly.
        var middle = label.RectTransform!.WorldRect.Center;
        var half = new Vector2(label.PreferredWidth / 2f, label.FontSize / 2f);
        return Rect.FromMinMax(middle - half, middle + half);
    }

    /// <summary>
    /// The words are drawn; the topmost thing drawn under the whole of them is an opaque picture of the list itself
    /// (its plate, not the scene's picture or a portrait), and nothing drawn after them comes over them.
    /// </summary>
    private static Label AssertOnItsPlate(IReadOnlyList<DrawCall> calls, OptionView list, string words)
    {
        // The first call with exactly these words is taken, so words drawn twice are judged by
        // their earliest drawing.
        var at = calls.ToList().FindIndex(c => c is TextCall t && t.Text.Text == words);
        // A missing text gives -1, and index 0 would mean nothing was drawn before it, so no plate
        // could lie beneath; both fail here.
        Assert.True(at > 0, "\"" + words + "\" is not drawn");
        var label = (Label)calls[at].Source;
        var rect = WordsOf(label);
        // The last match before the words is the topmost one beneath them. Quads that are all but
        // invisible are passed over, and so are those covering only part of the words.
        var plate = calls.Take(at).OfType<QuadCall>().LastOrDefault(c => c.Quad.Color.A > 0.01f && Holds(Bounds(c.Quad), rect));
        Assert.True(plate != null, "nothing is drawn under \"" + words + "\"");
        Assert.True(Under(plate.Source, list.SceneObject),
            "\"" + words + "\" " + rect + " stands on " + plate.Source.SceneObject.Path + ", not on a plate of its own");
        Assert.True(plate.Quad.Color.A >= 0.999f, "the plate under \"" + words + "\" is drawn at alpha " + plate.Quad.Color.A);
        // A full quad alpha does not make the plate opaque if its picture is see-through, so the
        // pixel at the middle of the sprite's own area in the texture is read as well.
        if (plate.Source is Image { Sprite: { } sprite })
        {
            var middle = sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));
            Assert.True(middle.A >= 0.999f, "the plate under \"" + words + "\" lets the scene show through");
        }
        // Only quads are looked at here; other text drawn later over the words would not fail this
        // check.
        foreach (var over in calls.Skip(at + 1).OfType<QuadCall>().Where(c => c.Quad.Color.A > 0.01f))
            Assert.False(Meet(Bounds(over.Quad), rect), over.Source.SceneObject.Path + " is drawn over \"" + words + "\"");
        return label;
    }

    [Theory]
    [InlineData(StoryDemoView.Choice, "TextOptions", "要跟上去吗？", "守灯人")]
    [InlineData(StoryDemoView.Pictures, "Options", "先从哪里查起？", "阿椿")]
    public void A_choice_names_its_asker_and_asks_its_question_each_on_a_plate_of_its_own(StoryDemoView view, string listName, string question, string asker)
    {
        using var world = new ScreenWorld(view);
        var list = world.Driver.Find(ScreenWorld.Root + listName).GetComponent<OptionView>()!;
        world.Host.StepUntil(() => list.TakesChoice, "the choice to take clicks", 60 * 30);
        world.Host.Step();

        var calls = UIDrawPass.Record().Calls;
        // The asker's name is searched for as given, whereas AssertAsked translates the question
        // first.
        var named = AssertOnItsPlate(calls, list, asker);
        AssertAsked(calls, list, question);
        // The name reads as the name plate of a line does.
        Assert.Same(LocalizationMgr.curDefaultFont, ((TextCall)calls.First(c => c.Source == named)).Text.Font);
        Assert.Equal(world.Driver.Find(ScreenWorld.Root + "Dialogue/RoleNamePanel/RoleName").GetComponent<Label>()!.FontSize, named.FontSize);
    }

    [Fact]
    public void A_choice_without_an_asker_or_a_question_shows_no_plate_and_the_next_choice_shows_both()
    {
        using var world = new ScreenWorld();
        var list = world.Screen.textOnlyOptionView!;
        // Question and asker are left unset here, which is the case under test; the same node gets
        // both further down.
        var node = new MistyHarbour.Story.Model.StoryNodeData { type = MistyHarbour.Story.Model.StoryNodeType.Option };
        node.optionViewData.optionDataList.Add(new MistyHarbour.Story.Model.OptionData { text = "A" });
        var control = new MistyHarbour.Story.Player.NodeControlData();
        var run = world.Screen.StartRoutine(list.CorWaitForOptionSelection(node, control, new MistyHarbour.Story.State.PlayerData()));
        world.Host.StepUntil(() => list.TakesChoice, "the choice", 120);

        Assert.False(list.optionRoleNamePlate!.ActiveInHierarchy);
        Assert.False(list.questionText!.SceneObject.ActiveInHierarchy);
        world.Driver.Click(list.Items[0].Button);
        // The first run has to end before the next one starts, as both drive the same list and its
        // items.
        world.Host.StepUntil(() => run.IsDone, "the choice to end", 120);

        node.optionViewData.question = "要跟上去吗？";
        node.optionViewData.roleName = "守灯人";
        run = world.Screen.StartRoutine(list.CorWaitForOptionSelection(node, control, new MistyHarbour.Story.State.PlayerData()));
        world.Host.StepUntil(() => list.TakesChoice, "the second choice", 120);
        world.Host.Step();
        Assert.True(list.optionRoleNamePlate.ActiveInHierarchy);
        Assert.Equal("守灯人", list.optionRoleNameText!.Text);
        AssertAsked(UIDrawPass.Record().Calls, list, "要跟上去吗？");
        world.Driver.Click(list.Items[0].Button);
        world.Host.StepUntil(() => run.IsDone, "the second choice to end", 120);
        // ActiveSelf shows that the plate itself was switched off; ActiveInHierarchy would also be
        // false if only a parent were hidden.
        Assert.False(list.optionRoleNamePlate.ActiveSelf);
        Assert.False(list.questionText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_choice_that_runs_out_says_so_clear_of_its_askers_plate()
    {
        // Nothing is clicked in this test, so the countdown runs out and the list puts up its
        // time-up line.
        using var world = new ScreenWorld(StoryDemoView.Timed);
        var list = world.Screen.textOnlyOptionView!;
        world.Host.StepUntil(() => list.TakesChoice, "the choice against the clock", 60 * 30);
        var words = LocalizationMgr.GetTextOrEmpty(OptionView.TimeUpKey);
        world.Driver.StepUntilShown(words, 60 * 12);

        var calls = UIDrawPass.Record().Calls;
        var said = AssertOnItsPlate(calls, list, words);
        AssertAsked(calls, list, "汽笛越来越近——");
        // The asker's name must still stand on its plate while the time-up line shows.
        AssertOnItsPlate(calls, list, "月");
        // AssertAsked compares the question only with the options and the asker's plate, so the
        // time-up line's box is held against both the plate and the question here.
        var box = said.SceneObject.Parent!.RectTransform!.WorldRect;
        var plate = list.optionRoleNamePlate!.RectTransform!.WorldRect;
        Assert.False(Meet(box, plate), "the time-up line's box " + box + " meets " + plate);
        var question = list.questionText!.SceneObject.Parent!.RectTransform!.WorldRect;
        Assert.False(Meet(box, question), "the time-up line's box " + box + " meets the question's " + question);
    }
}
