using System.Globalization;
using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;

namespace Lantern.RoomChanges;

/// <summary>
/// The headless game walking back and forth between the lighthouse's store room and its puzzle room for as long as
/// it runs, each room entered through its door's map event and so written as the automatic save behind the frame:
/// <c>Lantern.RoomChanges STREAMING_FOLDER DATA_FOLDER FIRST_ROUND</c>. It continues the data folder's last save
/// from the title, prints "ready" once the walk runs, and before each room change marks the run with the round's
/// number ("RoomRound") and prints "round N", then "frame" after each frame of the change. A test ends it with a
/// kill at any moment.
/// </summary>
public static class Program
{
    public const string RoundKey = "RoomRound";
    public const string ReadyLine = "ready";
    public const string RoundLine = "round ";
    public const string FrameLine = "frame";

    private static readonly Dictionary<string, string> NextRoom = new(StringComparer.Ordinal)
    {
        ["Lighthouse"] = "EnterMap_PuzzleRoom_FromStairs",
        ["PuzzleRoom"] = "EnterMap_Lighthouse_FromPuzzles",
    };

    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var round))
        {
            Console.Error.WriteLine("usage: Lantern.RoomChanges STREAMING_FOLDER DATA_FOLDER FIRST_ROUND");
            return 64;
        }
        using var host = HeadlessHost.CreateIn(args[1], args[0]);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = "zh-Hans-CN";
        var (driver, pages) = ShippedBoot.Start(host);
        // Accepted once, the notice is on disk and is not asked again on the next start.
        if (!MV.Avg.PrivacyNotice.HasAccepted)
            ShippedBoot.Agree(driver);
        host.StepUntil(() => pages.GetMainPageViewData() == PageViewData.StartPage && pages.transitionView!.Alpha == 0f, "the title page", 600);
        driver.Click(((StartPage)PageViewData.StartPage.pageView!).continueGameBtn!);
        var room = WaitForWalk(host, driver, pages, null);
        Console.WriteLine(ReadyLine);
        while (true)
        {
            GameSession.flowCtrl!.playerData!.SetFloat(RoundKey, round);
            Console.WriteLine(RoundLine + round.ToString(CultureInfo.InvariantCulture));
            ((WalkGame)PageViewData.WalkGame.pageView!).AddMapEvent(NextRoom[room]);
            room = WaitForWalk(host, driver, pages, room);
            round++;
        }
    }

    /// <summary>Steps, reading on through any line, until the walk runs in a room other than <paramref name="left"/>.</summary>
    private static string WaitForWalk(HeadlessHost host, TestDriver driver, UIManager pages, string? left)
    {
        var frame = 0;
        host.StepUntil(() =>
        {
            if (left != null)
                Console.WriteLine(FrameLine);
            if (MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next
                && ++frame % 10 == 0)
                driver.Click(next);
            return PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMapName: var name } && name != left
                && NextRoom.ContainsKey(name) && !pages.clickBlocker!.ActiveSelf;
        }, "the walk in the next room", 60 * 60);
        return ((WalkGame)PageViewData.WalkGame.pageView!).CurMapName!;
    }
}
