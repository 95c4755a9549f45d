using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's windows: found under the room on entry and hidden, opened and closed by name, each open one counted
/// on the page by what it hides and whether it stops the game, and the one opened last known.
/// </summary>
internal sealed class RoomWindows(WalkMap room, Action onOpening)
{
    private readonly List<WalkGameWindow> windowList = new();
    private readonly List<WalkGameWindow> openedWindowList = new();

    public IReadOnlyList<WalkGameWindow> Opened => openedWindowList;

    /// <summary>The window opened last that is still open.</summary>
    public WalkGameWindow? Current => openedWindowList.Count > 0 ? openedWindowList[^1] : null;

    /// <summary>Finds the room's windows and hides them all.</summary>
    public void Collect()
    {
        windowList.Clear();
        windowList.AddRange(room.SceneObject.GetComponentsInChildren<WalkGameWindow>(includeInactive: true));
        openedWindowList.Clear();
        foreach (var window in windowList)
        {
            window.walkMap = room;
            window.SceneObject.SetActive(false);
        }
    }

    public void OnPlayerDataChange(PlayerData store)
    {
        foreach (var window in windowList)
            window.OnPlayerDataChange(store);
    }

    /// <summary>
    /// Opens a window and raises exactly the counters its closing lowers again. A window that is already open is
    /// left alone, so its game is not started twice and one close releases the room.
    /// </summary>
    public void Show(string windowName, FlowCtrl? flowCtrl, Action<string> onApplyContent)
    {
        MGLogger.Log("ShowWindow:" + windowName);
        if (Find(windowName) is not { } window || room.WalkGame is not { } page)
            return;
        if (openedWindowList.Contains(window))
        {
            MGLogger.LogError("窗口已经打开，不再打开：" + windowName);
            return;
        }
        openedWindowList.Add(window);
        // Whether or not the window has enter commands, the player stops where it stands.
        onOpening();
        var hidesButton = window.hideInteractiveBtn;
        var stops = window.StopGameRunning;
        if (hidesButton)
            page.OpenedHideInteractWindowNum++;
        else
            page.OpenedShowInteractWindowNum++;
        if (stops)
            page.OpenedStopGameRunningWindowNum++;
        window.Show(() =>
        {
            openedWindowList.Remove(window);
            if (hidesButton)
                page.OpenedHideInteractWindowNum--;
            else
                page.OpenedShowInteractWindowNum--;
            if (stops)
                page.OpenedStopGameRunningWindowNum--;
        }, flowCtrl, onApplyContent);
    }

    public void Hide(string windowName)
    {
        if (Find(windowName) is { } window)
            Hide(window);
    }

    public void Hide(WalkGameWindow window)
    {
        MGLogger.Log("HideWindow:" + window.Name);
        openedWindowList.Remove(window);
        window.HideView();
    }

    private WalkGameWindow? Find(string windowName)
    {
        var window = windowList.Find(w => !w.IsDestroyed && w.Name == windowName);
        if (window == null)
            MGLogger.LogError("找不到窗口：" + windowName);
        return window;
    }
}
