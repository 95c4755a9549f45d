using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The shipped option row with every text option of the story, in every language of the tables.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OptionTextFitTests : IDisposable
{
    private const string RowAddress = "StoryScreen/OptionRow.prefab";

    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Every text option of the story (an option with no picture), in each language table.</summary>
    public static TheoryData<string, string> Options() => StoryOptionTexts.Of(pictured: false);

    /// <summary>A choice's words, on one line or two, stand inside its button with room to spare on every side.</summary>
    [Theory]
    [MemberData(nameof(Options))]
    public void A_choices_words_stand_inside_its_button_with_a_margin(string language, string text)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(RowAddress, typeof(Template))!;
        var row = template.Instantiate(world.Pages.pageViewContainer, AssetResolver.Current);
        var label = row.Find("OptionText")!.GetComponent<Label>()!;
        label.Text = text;
        world.Host.Step();

        var words = ScreenRects.Words(label);
        var button = row.RectTransform!.WorldRect;
        Assert.True(label.RenderedCharacterCount == label.CurrentLayout.Characters.Count, language + ": \"" + text + "\" is cut short");
        Assert.True(ScreenRects.InsideWithMargin(words, button), language + ": \"" + text + "\" at " + words + " touches the edge of its button " + button);
    }
}
