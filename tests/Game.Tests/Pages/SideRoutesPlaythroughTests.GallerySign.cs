using Loom;
using Loom.Rendering;
using Loom.UI;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The way to the round floor as a player reading the screen finds it: the store room's note draws the gallery
    /// door's bolt; in the lamp gallery the old door halfway along stands under its sign, in sight from the gallery's
    /// entry; walked up to by its sign, the door's prompt takes E and leads up to the round floor.
    /// </summary>
    [Fact]
    public void The_round_floors_door_stands_under_its_sign_in_sight_from_the_lamp_gallerys_entry()
    {
        StartTheWalk("side-gallery-sign");
        UpToTheGallery();
        WaitForRoom("LampGallery");
        const string words = "楼上·环廊";
        var sign = UIDrawPass.Record().Calls.OfType<TextCall>().FirstOrDefault(c => c.Text.Text == words);
        Assert.True(sign != null, "no sign of the round floor in sight: " + string.Join(" | ", Driver.VisibleTexts()));
        Assert.InRange(sign.Text.Origin.X, 0f, 1920f);
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = sign.Text.Origin.X < player.RectTransform.WorldRect.Center.X ? Key.Left : Key.Right;
        HoldUntil(key, () => Driver.IsShown("上环廊"), "the door under the sign");
        Host.Step(20);
        Driver.PressKey(Key.E);
        WaitForRoom("RoundFloor1");
        AssertStillInTheWalk();
    }
}
