/*
 * Opens the settings page over a story scene once per shipped text table, lets the layout settle,
 * then compares the rectangle of each non-blank label with that of the control holding it. A final
 * count keeps the test from passing on an empty page.
 */
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Settings;

/// <summary>In every shipped table each button's word on the settings page stands inside its button with room to spare.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SetViewTextFitTests
{
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_buttons_word_stands_inside_it_with_a_margin(string table)
    {
        var texts = ShippedTables.Texts(table);
        using var world = new PageWorld(texts, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了")));
        world.Show(PageViewData.AvgScene);
        world.Open(PageViewData.SetView);
        world.Host.Step(2);
        // Must come before any rectangle is read, or the comparison could use positions from
        // before the table's words were laid out.
        LayoutRebuilder.RebuildDirty();
        var page = PageViewData.SetView.pageView!;
        var checkedWords = 0;
        // Distinct keeps an object found by both queries from being checked and counted twice.
        var controls = page.SceneObject.GetComponentsInChildren<Selectable>().Where(c => c is not Slider).Select(c => c.SceneObject)
            .Concat(page.SceneObject.GetComponentsInChildren<MistyHarbour.Toolkit.Buttons.CustomToggle>().Select(t => t.SceneObject)).Distinct();
        foreach (var control in controls)
        {
            if (control.RectTransform is not { } face)
                continue;
            foreach (var word in control.GetComponentsInChildren<Label>().Where(l => l.PlainText.Trim().Length > 0))
            {
                var drawn = ScreenRects.Words(word);
                Assert.True(ScreenRects.InsideWithMargin(drawn, face.WorldRect),
                    table + ": \"" + word.PlainText + "\" at " + drawn + " touches the edge of " + control.Name + " " + face.WorldRect);
                checkedWords++;
            }
        }
        // With no labels found the loops assert nothing, so this minimum makes that case fail.
        Assert.True(checkedWords >= 10, table + ": only " + checkedWords + " words checked");
    }
}
