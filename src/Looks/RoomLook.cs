using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Looks;

/// <summary>
/// How a look enters a room: the walk map replaces the title at one room entry, on the look's own store made the
/// session's flow, and once the room runs, what the look does there (open a window, place a figure) happens on
/// the running page.
/// </summary>
public static class RoomLook
{
    /// <summary>A store of the look's own with the hero playing, his sanity at <paramref name="sanity"/>.</summary>
    public static PlayerData HeroStore(float sanity = 80f)
    {
        var store = new PlayerData();
        store.SetString(FlowKeys.CurRole, RoleManager.RoleMo.id);
        store.SetFloat(FlowKeys.San, sanity);
        return store;
    }

    /// <summary>
    /// Opens the walk map at <paramref name="entry"/> on <paramref name="flow"/>, the hero standing at
    /// <paramref name="standAt"/> when given (facing right) instead of the entry's point; <paramref name="inRoom"/>
    /// runs on <paramref name="runner"/> once the room runs.
    /// </summary>
    public static IEnumerator Enter(UIManager pages, Component runner, FlowCtrl flow, string entry,
        Func<WalkGame, IEnumerator>? inRoom = null, float? standAt = null)
    {
        var store = flow.playerData!;
        WalkGameUtil.RecordGoToMap(store, entry);
        if (standAt is { } x)
        {
            store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, 1f);
            store.SetFloat(WalkGameUtil.WalkMapPlayerPosKey, x);
            store.SetBool(WalkGameUtil.WalkMapPlayerDirKey, true);
        }
        GameSession.flowCtrl = flow;
        if (inRoom != null)
            runner.StartRoutine(WhenTheRoomRuns(inRoom));
        yield return pages.CorChangePageViewAndShow(PageViewData.WalkGame, flow);
    }

    /// <summary>As the other <c>Enter</c>, doing <paramref name="inRoom"/> at once when the room runs.</summary>
    public static IEnumerator Enter(UIManager pages, Component runner, FlowCtrl flow, string entry, Action<WalkGame> inRoom) =>
        Enter(pages, runner, flow, entry, walk => Once(inRoom, walk));

    /// <summary>What a look does in the room to open one of its windows, by the name its stand opens.</summary>
    public static Action<WalkGame> OpenWindow(string window) => walk => walk.AddMapEvent("ShowWindow_" + window);

    private static IEnumerator WhenTheRoomRuns(Func<WalkGame, IEnumerator> inRoom)
    {
        WalkGame? walk;
        while ((walk = PageViewData.WalkGame.pageView as WalkGame) is not { IsGameRunning: true, CurMap: not null })
            yield return null;
        yield return inRoom(walk);
    }

    private static IEnumerator Once(Action<WalkGame> inRoom, WalkGame walk)
    {
        inRoom(walk);
        yield break;
    }
}
