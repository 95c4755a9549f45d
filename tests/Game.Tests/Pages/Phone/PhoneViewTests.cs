/*
 * Plays the phone page by simulated clicks in a page world: its slide onto the screen, the page
 * each app button opens, what ends the phone and how its buttons are laid out in each language.
 * Most tests call OpenPhone, which opens the page and steps the world past the slide, then click a
 * button and step again, since pages only move on when the host is stepped. They judge the outcome
 * by the world's page stack, listed from bottom to top, and by whether the routine from OpenPhone
 * is done.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Pages.WebSite;
using Xunit;

namespace MistyHarbour.Tests.Pages.Phone;

/// <summary>
/// Views are reached through static entries such as PageViewData.PhoneView, which worlds share.
/// xUnit does not run tests of one collection in parallel, so no other test in it can replace a
/// view midway.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PhoneViewTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up on every use, so it gives the view of the world that opened the phone last. It is
    /// only usable after the page has been opened.
    /// </summary>
    private static PhoneView Phone => (PhoneView)PageViewData.PhoneView.pageView!;

    /// <summary>
    /// The returned routine lasts as long as the phone: it is done once the phone has ended, which
    /// the closing tests rely on. The extra 0.05 seconds carries the steps safely past the end of
    /// the slide.
    /// </summary>
    private Loom.Routine OpenPhone()
    {
        var routine = world.Open(PageViewData.PhoneView);
        world.Host.StepSeconds(PhoneView.SlideTime + 0.05);
        return routine;
    }

    [Fact]
    public void The_phone_slides_in_from_the_right()
    {
        // Opened directly, not through OpenPhone, because the position before the slide has to be
        // read before any time passes.
        world.Open(PageViewData.PhoneView);
        var rest = Phone.phoneGroup!;
        var start = rest.AnchoredPosition.X;
        Assert.True(start > 0);
        Assert.True(rest.WorldRect.XMin >= 1920f, "the phone waits wholly off the right edge");
        world.Host.StepSeconds(PhoneView.SlideTime + 0.05);
        // It comes to rest where its template puts it, wholly on screen.
        var shown = rest.WorldRect;
        // The rectangle is read again after the slide; the page world's screen is 1920 by 1080.
        Assert.True(shown.XMin >= 0f && shown.XMax <= 1920f && shown.YMin >= 0f && shown.YMax <= 1080f, "the phone at " + shown);
    }

    [Theory]
    [InlineData("chat", "ChatView")]
    [InlineData("group", "WebSiteScene")]
    [InlineData("setting", "SetView")]
    public void Each_app_runs_above_the_phone(string app, string page)
    {
        OpenPhone();
        world.Driver.Click(Button(app));
        // The entry is found by its page name, and Single fails if a name in the cases matches no
        // page or more than one.
        world.WaitOnTop(PageViewData.All.Single(p => p.PageName == page));
        world.Host.Step(2);
        Assert.Equal(["PhoneView", page], world.Stack);
    }

    [Fact]
    public void The_chat_app_opens_the_heros_phone()
    {
        // Another owner is set first, so that "mo" at the end can only come from the click and not
        // from a starting value.
        world.Flow.PhoneOwner = "yue";
        OpenPhone();
        world.Driver.Click(Phone.chatBtn!);
        world.Host.Step(2);
        Assert.Equal("mo", world.Flow.PhoneOwner);
    }

    [Fact]
    public void The_forum_opened_from_the_phone_shows_its_close_button_and_the_phone_stays_after_it()
    {
        OpenPhone();
        world.Driver.Click(Phone.groupBtn!);
        world.WaitOnTop(PageViewData.WebSiteScene);
        world.Host.Step(2);
        var forum = (WebSiteScene)PageViewData.WebSiteScene.pageView!;
        Assert.True(forum.OpenedFromPhone);
        Assert.True(forum.closeBtn!.SceneObject.ActiveInHierarchy);
        // The guide is not shown on every visit, so it is tapped away only when active and given
        // 0.6 seconds to fade before the close button is clicked.
        if (forum.guideView!.guideCanvasGroup!.SceneObject.ActiveInHierarchy)
        {
            world.Driver.Click(forum.guideView.btnGuide!);
            world.Host.StepSeconds(0.6);
        }
        world.Driver.Click(forum.closeBtn);
        world.Host.Step(2);
        Assert.Equal(["PhoneView"], world.Stack);
    }

    /// <summary>
    /// Two ways to the same end: the close button ends the phone at once, while the settings keep
    /// it waiting below them and end it when they close.
    /// </summary>
    [Theory]
    [InlineData("close", false)]
    [InlineData("setting", true)]
    public void Close_and_the_settings_end_the_phone(string app, bool settingsFirst)
    {
        var phone = OpenPhone();
        world.Driver.Click(Button(app));
        world.Host.Step(2);
        if (settingsFirst)
        {
            world.WaitOnTop(PageViewData.SetView);
            // While the settings are on top the phone's routine must still be running; otherwise
            // the last assertions could not tell that closing the settings is what ended it.
            Assert.False(phone.IsDone);
            var settings = (MistyHarbour.Pages.Settings.SetView)PageViewData.SetView.pageView!;
            world.Driver.Click(settings.closeBtn!);
            world.Host.Step(3);
        }
        Assert.True(phone.IsDone);
        Assert.Empty(world.Stack);
    }

    [Fact]
    public void The_map_app_without_a_destination_keeps_the_phone_and_with_one_ends_it()
    {
        // One phone goes through both passes. The first chooser closes with no destination set, so
        // the second pass differs only in the value put into the flow, which stands in for a
        // choice on the map.
        var phone = OpenPhone();
        CloseMapChooser();
        Assert.False(phone.IsDone);
        Assert.Equal(["PhoneView"], world.Stack);

        // A map chooser that left a destination in the flow ends the phone once it closes.
        world.Flow.homeSceneData = "GoToMap_Lighthouse";
        CloseMapChooser();
        Assert.True(phone.IsDone);
    }

    /// <summary>Opens the map chooser from the phone and closes it by its close button once it takes clicks.</summary>
    private void CloseMapChooser()
    {
        world.Driver.Click(Phone.mapBtn!);
        world.WaitOnTop(PageViewData.MapView);
        world.Host.Step();
        // Checked on both passes, so the second also proves that the phone can open the chooser
        // again after coming back from it.
        Assert.Equal(["PhoneView", "MapView"], world.Stack);
        world.Host.StepSeconds(MistyHarbour.Pages.Map.MapView.MaskFadeTime + 0.1);
        world.Driver.Click(((MistyHarbour.Pages.Map.MapView)PageViewData.MapView.pageView!).closeBtn!);
        world.Host.Step(3);
    }

    /// <summary>
    /// "close" has no arm of its own and reaches the close button through the default, as any
    /// unlisted name would; a new app needs its own arm before a case can use its name.
    /// </summary>
    private static Loom.UI.Button Button(string app) => app switch
    {
        "chat" => Phone.chatBtn!,
        "group" => Phone.groupBtn!,
        "setting" => Phone.settingBtn!,
        "map" => Phone.mapBtn!,
        _ => Phone.closeBtn!,
    };

    /// <summary>
    /// In every table each of the phone's buttons carries its icon at its left, and its word stands centred in the
    /// room beside the icon, clear of the icon and of the button's edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(MistyHarbour.Tests.Support.ShippedTables.Names), MemberType = typeof(MistyHarbour.Tests.Support.ShippedTables))]
    public void Every_phone_button_has_its_icon_and_its_word_centred_beside_it(string table)
    {
        // A second world beside the field's, because the texts are set when a world is made. The
        // table is laid over the simplified Chinese texts, so a key it lacks keeps the Chinese
        // word, and a key with a null text is taken out.
        using var shown = PhonePages.NewWorld(MistyHarbour.Tests.Support.ShippedTables.Texts(table));
        shown.Open(PageViewData.PhoneView);
        shown.Host.StepSeconds(PhoneView.SlideTime + 0.05);
        // The rectangles are measured straight after this, so pending layout changes have to be
        // applied first.
        Loom.UI.LayoutRebuilder.RebuildDirty();
        foreach (var button in new[] { Phone.mapBtn!, Phone.chatBtn!, Phone.groupBtn!, Phone.settingBtn!, Phone.closeBtn! })
        {
            var at = button.RectTransform!.WorldRect;
            var icon = button.SceneObject.Children.Single(c => c.Name == "Icon").GetComponent<Loom.UI.Image>()!;
            Assert.True(icon.Sprite != null && icon.Color.A > 0.9f, table + ": " + button.SceneObject.Name + " has no icon");
            var iconAt = icon.RectTransform!.WorldRect;
            Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(iconAt, at), table + ": the icon of " + button.SceneObject.Name + " at " + iconAt + " is not inside its button " + at);
            var label = button.SceneObject.GetComponentInChildren<Loom.UI.Label>()!;
            // Measures the words themselves, not the label's box, which can be wider than its text
            // and would hide an overrun or an off-centre word.
            var words = MistyHarbour.Tests.Support.ScreenRects.Words(label);
            Assert.True(label.PlainText.Length > 0, table + ": " + button.SceneObject.Name + " has no word");
            Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(words, at), table + ": \"" + label.PlainText + "\" at " + words + " touches the edge of its button " + at);
            Assert.True(words.XMin >= iconAt.XMax, table + ": \"" + label.PlainText + "\" runs into its icon " + iconAt);
            // The centre of the room for the word, which runs from the icon's right edge to the
            // button's right edge less the same margin the icon has on the left. With a button
            // from 0 to 200 and an icon from 10 to 50, the room is 50 to 190 and its centre (50 +
            // 200 - 10) / 2 = 120. The word may be off by up to 2 units.
            var room = (iconAt.XMax + at.XMax - (iconAt.XMin - at.XMin)) / 2f;
            Assert.True(Math.Abs(words.Center.X - room) <= 2f, table + ": \"" + label.PlainText + "\" stands at " + words.Center.X + ", not centred beside its icon at " + room);
        }
    }
}
