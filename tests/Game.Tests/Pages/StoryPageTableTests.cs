/*
 * Checks that three lists agree: the scene types, StagePage.All and the page registry. A page
 * added to one and forgotten in another fails here.
 */
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The one table of the pages the story opens, as the page registry and the scene types read it.</summary>
public sealed class StoryPageTableTests
{
    [Fact]
    public void Every_scene_type_names_a_page_of_the_table_and_every_page_of_the_table_is_registered_with_a_page_class()
    {
        // Empty is the one value left out, as it needs no page.
        foreach (var type in Enum.GetValues<StagePageViewType>().Where(t => t != StagePageViewType.Empty))
            Assert.True(StagePage.All.Any(p => p.PageName == type.ToString()), "the scene type " + type + " names no page of StagePage.All");
        foreach (var page in StagePage.All)
        {
            var entry = PageViewData.Of(page);
            Assert.Contains(entry, PageViewData.All);
            Assert.Equal("PageView/" + page.PageName + ".prefab", entry.templatePath);
            Assert.NotNull(PageContentCheck.PageTypeOf(entry));
        }
        // Equal counts mean no two registry entries share a page name.
        Assert.Equal(PageViewData.All.Count, PageViewData.All.Select(e => e.PageName).Distinct().Count());
    }
}
