/*
 * Measures the drawn cards of the ending collection once for each shipped text table. Both
 * theories get their page from LitPage, which starts a session, shows the page and lights the
 * nodes, and then leaf through the chapters with the next button. A card can be measured only
 * while its chapter is active, so each pass of the loop steps the host and rebuilds dirty layout
 * before it reads a rectangle. The caller owns the returned world and disposes it with its using
 * declaration.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.EndingCollection;

/// <summary>
/// In every shipped table, every card of the ending collection, lit, reads its name inside its caption strip with
/// room to spare, and every card, scene or ending, is drawn in one style: its picture framed by its face, its
/// caption strip inside the frame, its name in one size.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EndingCaptionFitTests
{
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_cards_caption_stands_inside_its_strip_with_a_margin(string table)
    {
        using var world = LitPage(table, out var page);
        var read = 0;
        for (var chapter = 0; chapter < page.chapterDataList.Count; chapter++)
        {
            world.Host.Step(2);
            Loom.UI.LayoutRebuilder.RebuildDirty();
            foreach (var node in page.StageNodeList.Where(n => n.SceneObject.ActiveInHierarchy))
            {
                // A node carries both a stage caption and an ending caption. The filter drops a
                // caption that is null, disabled or blank, so only text that is really on show is
                // measured.
                foreach (var caption in new[] { node.stageName, node.endingName }.Where(l => l is { IsActiveAndEnabled: true } && l.PlainText.Trim().Length > 0))
                {
                    var strip = caption!.SceneObject.Parent!.RectTransform!.WorldRect;
                    var words = ScreenRects.Words(caption);
                    Assert.True(ScreenRects.InsideWithMargin(words, strip), table + ": \"" + caption.PlainText + "\" at " + words + " fills its strip " + strip);
                    read++;
                }
            }
            // The last chapter has no page after it, so the loop ends there without a click.
            if (chapter + 1 < page.chapterDataList.Count)
                world.Driver.Click(page.nextChapterButton!);
        }
        // Without this floor the test would pass on a page that showed no captions at all.
        Assert.True(read >= 20, table + ": only " + read + " captions read");
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_card_scene_or_ending_is_one_style_its_picture_framed_its_caption_inside_in_one_size(string table)
    {
        using var world = LitPage(table, out var page);
        var looks = new List<(string Card, string Look)>();
        for (var chapter = 0; chapter < page.chapterDataList.Count; chapter++)
        {
            world.Host.Step(2);
            Loom.UI.LayoutRebuilder.RebuildDirty();
            foreach (var node in page.StageNodeList.Where(n => n.SceneObject.ActiveInHierarchy))
            {
                var card = node.SceneObject.RectTransform!.WorldRect;
                // Scene and ending cards use separate sets of parts, so the four that belong to
                // this card's kind are chosen once and the checks below are shared.
                var (face, picture, strip, caption) = node.data.isEnding
                    ? (node.endingBackground, node.endingImage, node.endingTextBg, node.endingName)
                    : (node.stageBackground, node.contentImage, node.stageNameBg, node.stageName);
                var name = table + ": " + caption!.PlainText;
                Assert.True(face!.ActiveInHierarchy && picture!.IsActiveAndEnabled && strip!.ActiveInHierarchy && caption.IsActiveAndEnabled, name + " is not drawn whole");
                // The face has to cover the card exactly, because the frame below is measured from
                // the card's edge.
                Assert.Equal(card, face.RectTransform!.WorldRect);
                // The frame is taken off both sides: a card at X 100 and 200 wide leaves 108 to
                // 292, a width of 184.
                var framed = new Loom.Rect(card.X + Frame, card.Y + Frame, card.Width - 2 * Frame, card.Height - 2 * Frame);
                Assert.True(ScreenRects.Inside(picture.RectTransform.WorldRect, framed, 0f), name + ": its picture " + picture.RectTransform.WorldRect + " is not framed in " + card);
                Assert.True(ScreenRects.Inside(strip.RectTransform!.WorldRect, framed, 0f), name + ": its strip " + strip.RectTransform!.WorldRect + " runs to the edge of " + card);
                // The laid-out size is compared with the declared one, so a caption shrunk to fit
                // its strip fails even though its words would stand inside.
                Assert.True(caption.CurrentLayout.Settings.Size == caption.FontSize, name + " is set at " + caption.CurrentLayout.Settings.Size + ", not its size " + caption.FontSize);
                Assert.True(ScreenRects.InsideWithMargin(ScreenRects.Words(caption), strip.RectTransform.WorldRect), name + " fills its strip");
                // What the card looks like, in its own coordinates: every card alike.
                static string At(Loom.Rect r, Loom.Rect card) => (r.X - card.X) + "," + (r.Y - card.Y) + " " + r.Width + "x" + r.Height;
                // Positions are taken relative to the card, so two cards in different places give
                // the same text: a picture at 108 on a card at 100 reads as 8.
                looks.Add((name, "picture " + At(picture.RectTransform.WorldRect, card) + ", strip " + At(strip.RectTransform.WorldRect, card)
                    + " " + strip.GetComponent<Loom.UI.Image>()!.Color + ", caption " + caption.FontSize + " " + caption.Color));
            }
            if (chapter + 1 < page.chapterDataList.Count)
                world.Driver.Click(page.nextChapterButton!);
        }
        Assert.True(looks.Count >= 20, table + ": only " + looks.Count + " cards seen");
        // Grouping by the look text leaves one group when the cards agree; otherwise the message
        // names one sample card for each style.
        var styles = looks.GroupBy(l => l.Look).ToList();
        Assert.True(styles.Count == 1, table + ": " + styles.Count + " card styles: " + string.Join("; ", styles.Select(g => g.Key + " (" + g.First().Card + ")")));
    }

    /// <summary>How far inside its card's edge a card's picture and caption strip stand, inside the face's rim.</summary>
    private const float Frame = 8f;

    /// <summary>The collection shown in the table's language with every card lit, as for a player who has seen every scene and ending.</summary>
    private static PageWorld LitPage(string table, out EndingCollectionView page)
    {
        var texts = ShippedTables.Texts(table);
        var world = PhonePages.NewWorld(texts);
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, world.Pages, world.Flow);
        // The run is cleared and an empty stage record saved before the page is shown, so what an
        // earlier test saved cannot decide how the nodes start.
        world.Flow.playerData = null;
        SaveLoadManager.SaveStage(new PlayerData());
        world.Show(PageViewData.EndingCollectionView);
        world.Host.Step(2);
        page = (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
        // The keys come from the nodes themselves, so a new card is lit without a change here;
        // OfType drops the null keys. The record goes straight to each node's Init and is not
        // saved.
        var record = new PlayerData();
        foreach (var key in page.StageNodeList.Select(n => n.data.UnlockKey).OfType<string>())
            record.SetBool(key, true);
        foreach (var node in page.StageNodeList)
            node.Init(record);
        return world;
    }
}
