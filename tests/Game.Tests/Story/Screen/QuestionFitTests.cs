using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>Every choice's question of the story, in every language of the tables, on both lists' question panels.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class QuestionFitTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string, string> Questions() => StoryOptionTexts.Questions();

    /// <summary>The question reads whole, on one line, inside its panel with room to spare, in the list of words and in the list of pictures.</summary>
    [Theory]
    [MemberData(nameof(Questions))]
    public void A_choices_question_stands_whole_on_one_line_inside_its_panel(string language, string question)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(StoryScreenSetup.ScreenAddress, typeof(Template))!;
        var screen = template.Instantiate(world.Pages.pageViewContainer, AssetResolver.Current);
        foreach (var list in screen.GetComponentsInChildren<OptionView>(true))
        {
            list.SceneObject.SetActive(true);
            var label = list.questionText!;
            label.SceneObject.Parent!.SetActive(true);
            label.Text = question;
            world.Host.Step();

            var words = ScreenRects.Words(label);
            var panel = label.SceneObject.Parent!.RectTransform!.WorldRect;
            var where = language + ", " + list.Name + ": \"" + question + "\"";
            Assert.True(label.RenderedCharacterCount == label.CurrentLayout.Characters.Count, where + " is cut short");
            Assert.True(label.LineCount == 1, where + " takes " + label.LineCount + " lines");
            Assert.True(ScreenRects.InsideWithMargin(words, panel), where + " at " + words + " touches the edge of its panel " + panel);
            list.SceneObject.SetActive(false);
        }
    }
}
