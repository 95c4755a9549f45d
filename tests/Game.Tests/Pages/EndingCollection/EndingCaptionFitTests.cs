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

/// <summary>In every shipped table, every card of the ending collection, lit, reads its name inside its caption strip with room to spare.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EndingCaptionFitTests
{
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_cards_caption_stands_inside_its_strip_with_a_margin(string table)
    {
        var texts = ShippedTables.Texts(table);
        using var world = PhonePages.NewWorld(texts);
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, world.Pages, world.Flow);
        world.Flow.playerData = null;
        SaveLoadManager.SaveStage(new PlayerData());
        world.Show(PageViewData.EndingCollectionView);
        world.Host.Step(2);
        var page = (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
        // Every card lit, as a record of a player who has seen every scene and ending.
        var record = new PlayerData();
        foreach (var key in page.StageNodeList.Select(n => n.data.UnlockKey).OfType<string>())
            record.SetBool(key, true);
        foreach (var node in page.StageNodeList)
            node.Init(record);
        var read = 0;
        for (var chapter = 0; chapter < page.chapterDataList.Count; chapter++)
        {
            world.Host.Step(2);
            Loom.UI.LayoutRebuilder.RebuildDirty();
            foreach (var node in page.StageNodeList.Where(n => n.SceneObject.ActiveInHierarchy))
            {
                foreach (var caption in new[] { node.stageName, node.endingName }.Where(l => l is { IsActiveAndEnabled: true } && l.PlainText.Trim().Length > 0))
                {
                    var strip = caption!.SceneObject.Parent!.RectTransform!.WorldRect;
                    var words = ScreenRects.Words(caption);
                    Assert.True(ScreenRects.InsideWithMargin(words, strip), table + ": \"" + caption.PlainText + "\" at " + words + " fills its strip " + strip);
                    read++;
                }
            }
            if (chapter + 1 < page.chapterDataList.Count)
                world.Driver.Click(page.nextChapterButton!);
        }
        Assert.True(read >= 20, table + ": only " + read + " captions read");
    }
}
