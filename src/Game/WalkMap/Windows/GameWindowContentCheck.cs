using Loom.Content;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>The content build's check of the rooms' game windows: a window that hosts a mini-game needs its game.</summary>
public sealed class GameWindowContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var template in content.Templates)
        {
            foreach (var found in template.Components)
            {
                if (found.Component is GameContainerWindow && !found.Written.Contains(nameof(GameContainerWindow.gameContent)))
                    faults.Add($"{template.Address} {found.JsonPath} ({nameof(GameContainerWindow)}): needs {nameof(GameContainerWindow.gameContent)}");
            }
        }
        return faults;
    }
}
