using System.Numerics;
using Loom;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Editor.Console;
using MistyHarbour.MiniGames;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's panel in the developer console's walk-map tab: the map's name, the open window with a one-click
/// solve for a hosted game, and a toggle per start key. The console exists only when the developer setting puts
/// it into the game, so none of this is within a player's reach.
/// </summary>
public sealed partial class WalkMap : IDeveloperPanel
{
    public const string MapNameLabel = "地图名称：";
    public const string CurrentWindowLabel = "当前窗口：";
    public const string SolveButton = "一键解谜(避免多次点击)";

    private Vector2 guiScrollPosition;

    public void GUIForTestTool()
    {
        if (TestTool.Instance is not { } console || playerData is not { } store)
            return;
        var h = GUIUtil.componentHeight;
        var area = console.contentGroupRect;
        var width = area.Width - GUIUtil.ScrollbarWidth;
        var window = GetCurrentWindow();
        var rows = 1 + (window != null ? 2 : 0) + initKeyList.Count;
        guiScrollPosition = DebugGui.BeginScrollView(new Rect(0, 0, area.Width, area.Height), guiScrollPosition, new Rect(0, 0, width, rows * h));
        var y = 0f;
        DebugGui.Label(new Rect(0, y, width, h), MapNameLabel + (walkGame?.CurSceneConfigData?.mapName ?? ""));
        y += h;
        if (window != null)
        {
            DebugGui.Label(new Rect(0, y, width, h), CurrentWindowLabel + window.Name);
            y += h;
            if (window is GameContainerWindow host && DebugGui.Button(new Rect(0, y, width, h), SolveButton))
                host.OnFinishResult(null);
            y += h;
        }
        var style = DebugGui.Skin.Button;
        var alignment = style.HorizontalAlign;
        style.HorizontalAlign = HorizontalAlign.Left;
        foreach (var key in initKeyList)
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
