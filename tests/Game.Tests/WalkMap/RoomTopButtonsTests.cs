using Loom;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// What a player must see in a room stays clear of the buttons drawn over the top of the screen (the save and
/// menu buttons, and the story screen's skip, auto and backlog buttons while a line plays), wherever the view
/// has scrolled: the room is walked from wall to wall and each frame the thing's rectangle is checked.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomTopButtonsTests
{
    [Theory]
    [InlineData("Forest_FromBoathouse", "Content/WalkLine/Web", ForestGamePlay.key_BirdState)]
    [InlineData("SeasonLift_FromWorkbench", "Content/WalkLine/Dial", "WMSeasonState")]
    public void A_rooms_thing_stays_clear_of_the_top_buttons_across_the_walk(string entry, string thing, string settledKey)
    {
        // Entered as a room already met, so no first-entry scene holds the walk.
        using var room = new RoomWorld(entry, store => store.SetFloat(settledKey, 1f));
        var pages = room.World.Pages.Pages;
        var screen = ((Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("StoryScreen/StoryScreen.prefab", typeof(Template))!)
            .Instantiate(pages.pageViewContainer, AssetResolver.Current);
        pages.saveBtn!.SceneObject.SetActive(true);
        pages.menuBtn!.SceneObject.SetActive(true);
        room.Host.StepSeconds(0.5);
        var panel = screen.GetComponentInChildren<AvgControlPanel>(true)!;
        var buttons = new Component?[] { pages.saveBtn, pages.menuBtn, panel.skipBtn, panel.autoBtn, panel.readBtn }
            .OfType<Component>().Select(b => (b.SceneObject.Path, b.SceneObject.RectTransform!)).ToList();
        Assert.Equal(5, buttons.Count);
        var target = WalkWorld.Room.SceneObject.Find(thing)!.RectTransform!;

        var underAButton = 0;
        foreach (var key in new[] { Key.A, Key.D, Key.A })
        {
            room.Driver.KeyDown(key);
            try
            {
                var last = float.NaN;
                for (var frame = 0; frame < 60 * 30; frame++)
                {
                    room.Host.Step();
                    var at = target.WorldRect;
                    foreach (var (path, rect) in buttons)
                    {
                        var button = rect.WorldRect;
                        if (at.XMin < button.XMax && button.XMin < at.XMax)
                            underAButton++;
                        Assert.False(at.Overlaps(button), thing + " at " + at + " lies under " + path + " at " + button);
                    }
                    if (frame % 30 == 0)
                    {
                        var x = WalkWorld.Player.Visual.PosX;
                        if (x == last)
                            break;
                        last = x;
                    }
                }
            }
            finally
            {
                room.Driver.KeyUp(key);
            }
        }
        Assert.True(underAButton > 0, "the walk never brought " + thing + " below the top buttons");
    }
}
