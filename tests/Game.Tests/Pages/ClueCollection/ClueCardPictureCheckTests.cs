/*
 * Runs the picture check over the shipped content, which must give no faults, and over a one-card
 * chapter written to a temporary folder, where each missing part must give its own fault at the
 * card's path.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>Every card of the clue board carries a picture; a card with its name alone fails the build.</summary>
public sealed class ClueCardPictureCheckTests : IDisposable
{
    /// <summary>
    /// These three texts must match the check's messages word for word, since the test compares
    /// whole fault lines.
    /// </summary>
    private const string NameOnly = "a clue card shows its name only; give it a picture and show it (nodeType Role or Item)";
    private const string NoPicture = "a clue card names no picture (contentSprite)";
    private const string NoIcon = "a clue card has no image to show its picture in (icon)";

    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_card_of_the_shipped_boards_has_a_picture()
    {
        Assert.Empty(new ClueCardPictureCheck().Check(ContentLocator.FindRoot()!));
    }

    /// <summary>
    /// The faults are independent and their order counts: a card may have one or all three, listed
    /// as look, picture, image.
    /// </summary>
    [Theory]
    // the card's look, whether it names a picture, whether it has an image for it, the faults
    [InlineData("Role", true, true, new string[0])]
    [InlineData("Item", true, true, new string[0])]
    [InlineData("Text", false, false, new[] { NameOnly, NoPicture, NoIcon })]
    [InlineData("Text", true, true, new[] { NameOnly })]
    [InlineData("Role", false, true, new[] { NoPicture })]
    [InlineData("Role", true, false, new[] { NoIcon })]
    public void A_card_without_a_picture_fails_the_build(string look, bool picture, bool icon, string[] faults)
    {
        // The leading comma belongs to the optional field, so leaving it out keeps the JSON valid.
        // The picture file itself is not written to the folder, yet the complete cards expect no
        // fault: naming a picture is enough here.
        var pictureField = picture ? """, "contentSprite": { "$asset": "Pictures/Phone/clue_ship.png" }""" : "";
        // Only the reference goes; the Icon child stays in the template, so the fault comes from
        // the card's unset field.
        var iconField = icon ? """, "icon": { "$ref": "Ship/Icon", "$component": "Image" }""" : "";
        content.Write("ClueCollection/Chapter_1.prefab", $$"""
            { "$template": 1, "name": "Chapter", "rect": {}, "children": [ { "name": "Ship", "rect": {}, "components": [
              { "$type": "ClueNode", "nodeType": "{{look}}", "nodeKey": "Clue_Ship", "displayName": "clue_node_ship", "reason": "clue_reason_ship"{{pictureField}}{{iconField}} } ],
              "children": [ { "name": "Icon", "rect": {}, "components": [ { "$type": "Image" } ] } ] } ] }
            """);
        Assert.Equal(
            faults.Select(f => "ClueCollection/Chapter_1.prefab $.children[0].components[0] (Ship): " + f),
            new ClueCardPictureCheck().Check(content.Path));
    }
}
