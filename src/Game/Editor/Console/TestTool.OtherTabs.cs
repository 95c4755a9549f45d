using Loom;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.Editor.Console;

/// <summary>A room's own developer panel, drawn inside the console's walk-map tab while the room is shown.</summary>
public interface IDeveloperPanel
{
    void GUIForTestTool();
}

public sealed partial class TestTool
{
    public const string NoGameLabel = "游戏未开始";

    /// <summary>The walk-map tab: the shown room's panel and any room's own; "游戏未开始" without a main controller.</summary>
    public void WindowForWalkGame()
    {
        if (GameManager.inst == null)
        {
            DebugGui.Label(new Rect(0, 0, contentGroupRect.Width, GUIUtil.componentHeight), NoGameLabel);
            return;
        }
        foreach (var component in World.FindAll<Component>())
        {
            if (!component.IsActiveAndEnabled)
                continue;
            if (component is IDeveloperPanel panel)
                panel.GUIForTestTool();
            else if (component is WalkMap.WalkMap room)
                RoomPanel(room);
        }
    }

    /// <summary>The language tab: one button per supported language, by its name.</summary>
    public void WindowForLanguage()
    {
        var h = GUIUtil.componentHeight;
        var languages = LocalizationMgr.supportLanguages;
        for (var i = 0; i < languages.Count; i++)
        {
            if (DebugGui.Button(new Rect(0, i * h, contentGroupRect.Width, h), languages[i].ToString()))
                LocalizationMgr.SetCurrentLanguage(languages[i]);
        }
    }
}
