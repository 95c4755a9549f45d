using System.Numerics;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's side of its panel in the developer console's walk-map tab, which the console draws: the captions,
/// the run's store whose start keys the panel toggles, and where the panel is scrolled to.
/// </summary>
public sealed partial class WalkMap
{
    public const string MapNameLabel = "地图名称：";
    public const string CurrentWindowLabel = "当前窗口：";
    public const string SolveButton = "一键解谜(避免多次点击)";

    internal Vector2 developerPanelScroll;

    internal PlayerData? DeveloperStore => playerData;
}
