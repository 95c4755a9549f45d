using Loom;
using Loom.Text;
using Loom.UI;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.Editor.Console;

public sealed partial class TestTool
{
    /// <summary>
    /// The shown room's panel: the map's name, the open window with a one-click solve for a hosted game, and a
    /// toggle per start key. The console exists only when the developer setting puts it into the game, so none
    /// of this is within a player's reach.
    /// </summary>
    private void RoomPanel(WalkMap.WalkMap room)
    {
        if (room.Store is not { } store)
            return;
        var h = GUIUtil.componentHeight;
        var area = contentGroupRect;
        var width = area.Width - GUIUtil.ScrollbarWidth;
        var window = room.GetCurrentWindow();
        // The window's two rows are kept while no window is open, so the toggles never move under the pointer.
        var rows = 3 + room.initKeyList.Count;
        room.developerPanelScroll = DebugGui.BeginScrollView(new Rect(0, 0, area.Width, area.Height), room.developerPanelScroll, new Rect(0, 0, width, rows * h));
        var y = 0f;
        DebugGui.Label(new Rect(0, y, width, h), WalkMap.WalkMap.MapNameLabel + (room.WalkGame?.CurSceneConfigData?.mapName ?? ""));
        y += h;
        DebugGui.Label(new Rect(0, y, width, h), WalkMap.WalkMap.CurrentWindowLabel + (window?.Name ?? ""));
        y += h;
        if (window is GameContainerWindow host && DebugGui.Button(new Rect(0, y, width, h), WalkMap.WalkMap.SolveButton))
            host.OnFinishResult(null);
        y += h;
        var style = DebugGui.Skin.Button;
        var alignment = style.HorizontalAlign;
        style.HorizontalAlign = HorizontalAlign.Left;
        foreach (var key in room.initKeyList)
        {
            var on = store.GetBool(key);
            if (DebugGui.Button(new Rect(0, y, width, h), (on ? "[X]" : "[  ]") + "\t" + key))
                store.SetBool(key, !on);
            y += h;
        }
        style.HorizontalAlign = alignment;
        DebugGui.EndScrollView();
    }
}
