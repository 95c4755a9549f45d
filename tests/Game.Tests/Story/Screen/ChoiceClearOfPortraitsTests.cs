using Loom;
using Loom.Media.Figures;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// Every choice of the demo story, asked on the story screen with all its options shown, at the window's small and
/// full sizes: no option's button, nor the asker's name plate, is drawn over a face on screen, the asker's portrait
/// or a line's portrait still standing, and no such portrait is cut by the screen's left, right or top edge. The
/// name plate stands on the question's box, a clearance off every figure drawn.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChoiceClearOfPortraitsTests : IDisposable
{
    private readonly ScreenWorld world = new(show: false);

    public void Dispose()
    {
        Application.ScreenSize = (1920, 1080);
        world.Dispose();
    }

    /// <summary>The demo's choices, each with every option shown whatever the store holds.</summary>
    private static List<StoryNodeData> Choices()
    {
        var story = AssetUtil.LoadStoryData() ?? throw new InvalidOperationException("no story");
        var choices = story.storyNodeDataList.Where(n => n.type == StoryNodeType.Option).ToList();
        foreach (var option in choices.SelectMany(n => n.optionViewData.optionDataList))
        {
            option.visibleCondition = "";
            option.enableCondition = "";
        }
        return choices;
    }

    /// <summary>How far the asker's name plate keeps from every figure drawn, as the room's words keep off the hero.</summary>
    private const float PlateClearance = MistyHarbour.WalkMap.PromptPlacement.FigureClearance;

    private static Rect Grown(Rect area, float by) => new(area.X - by, area.Y - by, area.Width + 2 * by, area.Height + 2 * by);

    private static bool Meet(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The edges of the screen a portrait reaches past: its sides and its head; a portrait may stand in from the
    /// bottom edge, which cuts only its body.
    /// </summary>
    private static IEnumerable<string> EdgesCutting(Rect face, Rect screen)
    {
        const float slack = 0.5f;
        if (face.XMin < screen.XMin - slack)
            yield return "left";
        if (face.XMax > screen.XMax + slack)
            yield return "right";
        if (face.YMin < screen.YMin - slack && face.YMax > screen.YMax + slack)
            yield return "top and bottom";
        else if (face.YMax > screen.YMax + slack && face.YMin >= screen.YMin - slack)
            yield return "top";
    }

    /// <summary>What a portrait slot draws on screen: its visible pictures and figure.</summary>
    private static IEnumerable<Rect> Faces(PortraitItem slot)
    {
        if (!slot.SceneObject.ActiveInHierarchy || slot.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
            yield break;
        foreach (var graphic in slot.SceneObject.GetComponentsInChildren<Graphic>(false))
        {
            if (graphic.DrawnColor.A <= 0.01f || graphic.SceneObject.RectTransform is not { } shape)
                continue;
            if (graphic is UIFigure figure)
            {
                if (figure.DrawnWorldRect() is { } drawn)
                    yield return drawn;
            }
            else if (graphic is not RawImage { Texture: null } and not Image { Sprite: null })
                yield return shape.WorldRect;
        }
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_option_of_any_choice_is_drawn_over_a_face(int width, int height)
    {
        Application.ScreenSize = (width, height);
        var screen = world.Screen;
        for (var o = screen.SceneObject; o != null; o = o.Parent)
            o.SetActive(true);
        world.Host.Step(2);
        var store = new PlayerData();
        var choices = Choices();
        Assert.True(choices.Count >= 5, "only " + choices.Count + " choices in the demo");
        var asked = 0;
        var faults = new List<string>();
        foreach (var node in choices)
        {
            var control = new NodeControlData();
            // The list the screen asks it on: the one of pictures when an option has a picture.
            var list = node.optionViewData.optionDataList.Any(o => !string.IsNullOrWhiteSpace(o.imagePath)) ? screen.optionView! : screen.textOnlyOptionView!;
            var run = screen.StartRoutine(list.CorWaitForOptionSelection(node, control, store));
            world.Host.StepUntil(() => list.TakesChoice, "the choice " + node.id, 60 * 10);
            world.Host.Step();
            LayoutRebuilder.RebuildDirty();
            var faces = screen.SceneObject.GetComponentsInChildren<PortraitItem>(false).SelectMany(Faces).ToList();
            if (node.optionViewData.portraitData?.HasAnyContent() == true)
                Assert.True(faces.Count > 0, node.id + ": the asker's portrait is not drawn");
            var onScreen = screen.SceneObject.RectTransform!.WorldRect;
            foreach (var face in faces)
            {
                foreach (var edge in EdgesCutting(face, onScreen))
                    faults.Add(node.id + ": a face at " + face + " is cut by the screen's " + edge + " edge " + onScreen);
            }
            foreach (var item in list.Items)
            {
                var button = item.Button.SceneObject.RectTransform!.WorldRect;
                foreach (var face in faces.Where(f => Meet(f, button)))
                    faults.Add(node.id + " \"" + item.optionText?.Text + "\" " + button + " over a face at " + face);
            }
            // The asker's name plate stands with the question, as a line's plate stands on its box, kept clear of
            // every figure drawn: one pressed against a figure's coat reads as written on it.
            if (list.optionRoleNamePlate is { ActiveInHierarchy: true } plate)
            {
                var at = plate.RectTransform!.WorldRect;
                Assert.True(ScreenRects.Inside(at, screen.RectTransform!.WorldRect), node.id + ": the name plate " + at + " is off the screen");
                foreach (var face in faces.Where(f => Meet(Grown(f, PlateClearance), at)))
                    faults.Add(node.id + " the name plate \"" + list.optionRoleNameText?.Text + "\" " + at + " within " + PlateClearance + " of a figure drawn at " + face);
                if (list.questionText is { SceneObject.ActiveInHierarchy: true } question)
                {
                    var box = question.SceneObject.Parent!.RectTransform!.WorldRect;
                    if (at.YMin < box.YMax || at.YMin > box.YMax + PlateClearance || at.XMin < box.XMin || at.XMax > box.XMax)
                        faults.Add(node.id + " the name plate " + at + " does not stand on the question's box " + box);
                }
            }
            world.Driver.Click(list.Items[0].Button);
            world.Host.StepUntil(() => run.IsDone, "the choice " + node.id + " to end", 120);
            asked++;
        }
        Assert.Equal(choices.Count, asked);
        Assert.True(faults.Count == 0, width + "x" + height + ":\n" + string.Join("\n", faults));
    }
}
