using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Code.Game.UI;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GlyphicLinkTests : CanvasWorld
{
    [Fact]
    public void Without_the_ui_camera_the_relay_switches_itself_off()
    {
        var label = SceneObject.CreateUI("Text", canvas).AddComponent<Label>();
        var link = label.SceneObject.AddComponent<global::Code.Game.UI.GlyphicLink>();
        var clicks = 0;
        link.SetOnLinkClick(_ => clicks++);

        host.Step();
        link.OnPointerClick(new PointerEventData());

        Assert.False(link.Enabled);
        Assert.Equal(0, clicks);
    }
}
