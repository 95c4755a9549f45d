using Loom;
using Loom.UI;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The room windows whose only control is their way out (a chart to read, a close-up, a hiding place): the line
/// keys never close them, their keys line names the key that does, and that key closes them.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WindowKeysTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose()
    {
        foreach (var key in new[] { Key.E, Key.Space, Key.Enter, Key.Escape })
            Input.SetKey(key, false);
        world.Dispose();
    }

    public static TheoryData<string, string, string, Key> Windows() => new()
    {
        { "StoreCellar", "Chart", "keys_close_window", Key.Escape },
        { "StoreCellar", "Barrel", "keys_come_out", Key.E },
        { "LampGallery", "Wardrobe", "keys_come_out", Key.E },
        { "Forest", "CloseupShot", "keys_close_window", Key.Escape },
        { "RoundFloor3", "Wardrobe1", "keys_come_out", Key.Escape },
        { "WMC3S2R1", "HideInShaFa", "keys_come_out", Key.E },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_with_only_its_way_out_stays_on_the_line_keys_and_closes_on_the_key_its_line_names(string room, string name, string keysLine, Key closer)
    {
        // The forest's first entry, with its title and story, is played elsewhere; here it has been seen.
        if (room == "Forest")
            world.Store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        world.Enter(room);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        var window = WalkWorld.Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<WalkGameWindow>()!;
        world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the window " + name, 300);
        world.Host.StepSeconds(1);
        Assert.Contains(window.closeBtn!, KeyboardFocus.Current.Reachable().Cast<object>());
        Assert.Null(KeyboardFocus.Current.Focused);

        // Its keys line, inside the window and shown.
        var keys = window.SceneObject.GetComponentsInChildren<Localizer_Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.args?.FirstOrDefault()?.key == keysLine)
            .ToList();
        Assert.True(keys.Count == 1, name + " shows no line of its keys");

        // The line keys, as a reader taps them on and on, leave it open.
        for (var i = 0; i < 3; i++)
        {
            world.Driver.PressKey(Key.Space);
            world.Driver.PressKey(Key.Enter);
            world.Host.StepSeconds(0.3);
        }
        Assert.True(window.IsOpen, "the line keys closed " + name);
        Assert.Contains(window, WalkWorld.Room.OpenedWindows);

        world.Driver.PressKey(closer);
        world.Host.StepUntil(() => !window.IsOpen && !WalkWorld.Room.OpenedWindows.Contains(window), closer + " to close " + name, 120);
    }
}
