using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The shipped game booted straight into one room at a way in, on the hero's fresh store, as the desktop's
/// `--room` opens it: the privacy notice agreed and the room's entry line read by Space, so the player can act.
/// </summary>
public static class RoomLookGame
{
    /// <summary>The room shown now.</summary>
    public static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Page.CurMap!;

    /// <summary>Boots into <paramref name="entry"/> and reads its entry line; <paramref name="owner"/> names the run.</summary>
    public static ShippedGame Enter(string owner, string entry)
    {
        var store = RoomLook.HeroStore();
        var game = new ShippedGame(owner + "-" + Guid.NewGuid().ToString("N")[..6], beforeBoot: () => TitleDemo.RunWhenTitleShows(owner,
            (pages, runner) => RoomLook.Enter(pages, runner, new FlowCtrl { playerData = store }, entry)), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || ShippedGame.Page is { IsGameRunning: true }, "the room or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { CurMap: not null } walk && (walk.IsGameRunning || DangerClock.LineUp),
            "the room or its entry line", 60 * 60);
        game.Host.StepSeconds(1);
        for (var press = 0; press < 10 && DangerClock.LineUp; press++)
        {
            game.Driver.PressKey(Key.Space);
            game.Host.StepSeconds(0.5);
        }
        game.Host.StepUntil(() => !DangerClock.LineUp && MistyHarbour.WalkMap.WalkMap.InputEnabled && ShippedGame.Page.IsGameRunning, "the entry line read", HeadlessHost.FramesFor(5));
        return game;
    }

    /// <summary>A point of the floor at a place of the room's walk line.</summary>
    public static Vector2 Floor(float x) => Room.WalkLine!.LocalToScreenPoint(new Vector2(x, 20f));
}
