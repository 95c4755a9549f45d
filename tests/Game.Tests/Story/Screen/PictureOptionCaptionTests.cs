using System.Numerics;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Pages;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The shipped picture option's caption, in every language of the tables: one line, drawn between the picture
/// and the card's rim, so no word of it runs under the rim.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PictureOptionCaptionTests : IDisposable
{
    private const string RowAddress = "StoryScreen/PictureOptionRow.prefab";

    /// <summary>The card picture's rim, as a part of its height (3 of 48 rows).</summary>
    private const float RimShare = 3f / 48f;

    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Every picture option's text of the story, in each language table.</summary>
    public static TheoryData<string, string> Captions() => StoryOptionTexts.Of(pictured: true);

    /// <summary>A rect's lower and upper edge as heights above the card's bottom edge, whichever way the screen runs.</summary>
    private static (float Low, float High) Heights(RectTransform rect, RectTransform card)
    {
        float ScreenY(RectTransform of, float localY) => of.LocalToScreenPoint(new Vector2(of.Rect.Center.X, localY)).Y;
        var bottom = ScreenY(card, card.Rect.Y);
        var up = Math.Sign(ScreenY(card, card.Rect.Y + card.Rect.Height) - bottom);
        var a = (ScreenY(rect, rect.Rect.Y) - bottom) * up;
        var b = (ScreenY(rect, rect.Rect.Y + rect.Rect.Height) - bottom) * up;
        return (Math.Min(a, b), Math.Max(a, b));
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void A_picture_options_caption_keeps_to_one_line_between_its_picture_and_the_cards_rim(string language, string caption)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(RowAddress, typeof(Template))!;
        var row = template.Instantiate(world.Pages.pageViewContainer, AssetResolver.Current);
        var label = row.Find("OptionText")!.GetComponent<Label>()!;
        label.Text = caption;
        world.Host.Step();

        Assert.True(label.LineCount == 1, language + ": \"" + caption + "\" takes " + label.LineCount + " lines");
        Assert.True(label.CurrentLayout.Width <= label.RectTransform.Rect.Width + 0.5f, language + ": \"" + caption + "\" is wider than its box");
        var card = row.RectTransform!;
        var picture = Heights(row.Find("Frame")!.RectTransform!, card);
        var text = Heights(label.RectTransform, card);
        var rim = Heights(card, card).High * RimShare;
        Assert.True(text.High <= picture.Low + 0.5f, "the caption's box runs over the picture: " + text + " against " + picture);
        Assert.True(text.Low >= rim - 0.5f, "the caption's box runs under the card's rim: " + text + " against a rim of " + rim);
    }
}
