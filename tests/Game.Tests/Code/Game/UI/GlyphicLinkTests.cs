/*
 * Checks how the link relay turns pointer clicks on a label into link indexes, using a canvas
 * world stepped by hand. One test leaves out the UI camera and expects the relay to disable
 * itself; the other builds the camera, clicks two links and then plain text. A step must run after
 * the component is added before its camera and enabled state are checked.
 */
using Loom;
using Loom.Headless;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Code.Game.UI;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GlyphicLinkTests : CanvasWorld
{
    private static readonly FontAsset Font = new("DejaVuSans",
        File.ReadAllBytes(Path.Combine(ContentLocator.FindRoot()!, "Fonts", "DejaVuSans.ttf")));

    [Fact]
    public void Without_the_ui_camera_the_relay_switches_itself_off()
    {
        var label = SceneObject.CreateUI("Text", canvas).AddComponent<Label>();
        var link = label.SceneObject.AddComponent<global::Code.Game.UI.GlyphicLink>();
        var clicks = 0;
        link.SetOnLinkClick(_ => clicks++);

        host.Step();
        // The handler is called directly, so even a click that gets past the disabled state must
        // not reach the callback.
        link.OnPointerClick(new PointerEventData());

        Assert.False(link.Enabled);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_click_on_a_link_reports_its_index_and_a_click_beside_the_links_reports_nothing()
    {
        Log.ResetForTests();
        var game = new SceneObject("Game");
        // The camera is built under "Game" before the relay is added, and the check after the
        // first step shows that the relay found this very one.
        var camera = new SceneObject("Canvas Camera", game).AddComponent<Loom.Rendering.Targets.Camera>();
        var text = SceneObject.CreateUI("Text", canvas);
        text.RectTransform!.SizeDelta = new System.Numerics.Vector2(1200, 200);
        var label = text.AddComponent<Label>();
        label.Font = Font;
        label.Text = "Ask <link=\"mill\">the miller</link> or <link=\"dock\">the dock</link>.";
        var link = text.AddComponent<global::Code.Game.UI.GlyphicLink>();
        var clicked = new List<int>();
        link.SetOnLinkClick(clicked.Add);
        var driver = new TestDriver(host);
        host.Step();
        Assert.Same(camera, link.uiCamera);
        Assert.True(link.Enabled);

        // Gives the screen position of the middle of a character, so the clicks follow the
        // laid-out text and need no fixed coordinates.
        System.Numerics.Vector2 PointOf(int character) =>
            label.RectTransform.LocalToScreenPoint(label.GetCharacterRect(character).Center);

        // The second link is clicked first, so the expected 1 is an index and cannot be mistaken
        // for a count of clicks. Adding 1 aims at the link's second character, clear of its edge.
        driver.ClickAt(PointOf(label.Links[1].FirstCharacter + 1));
        host.Step();
        Assert.Equal([1], clicked);
        Assert.Contains(Log.Entries, e => e.Message.Contains("linkIndex:1", StringComparison.Ordinal));

        driver.ClickAt(PointOf(label.Links[0].FirstCharacter + 1));
        host.Step();
        Assert.Equal([1, 0], clicked);

        // Character 0 is the "A" of "Ask", which lies before the first link, so the list stays at
        // two entries.
        driver.ClickAt(PointOf(0));
        host.Step();
        Assert.Equal([1, 0], clicked);
    }
}
