using Loom.Audio;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The lamp gallery's shade as a first-time player meets it: before it can touch him, the room says in words what
/// it is and what its touch costs, with the heartbeat and the warning's sound, as the pier does for its shadow.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private const string GalleryShadeWarning = "灯廊里有个影子在来回游荡。离它远点：被它碰到会失去理智。";

    [Fact]
    public void The_gallery_warns_of_its_shade_in_words_before_the_first_touch()
    {
        using var game = ContinueAtTheLighthouse("first-player-gallery-warning", store => store.SetFloat("WMDemoGalleryDoor", 1f));
        Walk(game, "Door", "LampGallery");
        var sanity = ShippedGame.Store.GetFloat("san");

        // Standing at the door, the player is told of the shade as it comes.
        game.Host.StepUntil(() => game.Driver.VisibleTexts().Contains(GalleryShadeWarning) || ShippedGame.Store.GetFloat("san") < sanity,
            "the shade's warning", 60 * 30);
        Assert.True(game.Driver.VisibleTexts().Contains(GalleryShadeWarning), "the shade touched before any word of it");
        Assert.Equal(sanity, ShippedGame.Store.GetFloat("san"));
        Assert.True(ShippedGame.Room.IsDangerWarned);
        Assert.True(ShippedGame.Page.heartBeatCtrl!.SceneObject.ActiveInHierarchy);
        Assert.Contains(AudioSystem.Voices, v => v.Clip.Name.Contains("monster_come", StringComparison.Ordinal));

        // Still standing there, the touch comes after the words.
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("san") < sanity, "the shade's touch", 60 * 90);
    }
}
