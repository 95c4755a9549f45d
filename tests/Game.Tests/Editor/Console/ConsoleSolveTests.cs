using Loom;
using MV.Avg;
using MistyHarbour.Editor.Console;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Editor.Console;

/// <summary>
/// The developer console asked for on the command line, used in the shipped game's puzzle room: the walk-map
/// tab's one-click solve finishes the window game that is open, and what the game opens is opened.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ConsoleSolveTests : IDisposable
{
    private readonly ShippedGame game = new("console-solve",
        store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
            store.SetFloat(FlowKeys.San, 45);
        },
        beforeBoot: () =>
        {
            Application.IsDevelopmentBuild = true;
            Assert.True(DeveloperSettings.RequestConsoleForThisRun());
        });

    public void Dispose() => game.Dispose();

    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Room;

    private static InteractiveItem Item(string name) => ShippedGame.RoomItem(name);

    /// <summary>Holds A or D towards the item until its button shows, then clicks it.</summary>
    private void Use(string name)
    {
        game.WalkUpTo(name);
        game.Driver.Click(Item(name).interactiveBtn!);
        game.Host.Step(2);
    }

    /// <summary>Where the tab's row naming the open window is drawn.</summary>
    private static Loom.Rect WindowRow() =>
        Loom.UI.DebugGui.Controls.Single(c => c.Kind == "label" && c.Caption.StartsWith(MistyHarbour.WalkMap.WalkMap.CurrentWindowLabel, StringComparison.Ordinal)).ScreenRect;

    private static bool Lit(string stand) => Room.SceneObject.FindDescendant(stand + "Lamp")!.FindDescendant("Lit")!.ActiveSelf;

    [Fact]
    public void The_one_click_solve_finishes_the_open_cabinet_and_lights_its_lamp()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        Use("PuzzleDoor");
        game.WaitForWalk("PuzzleRoom");
        Use("Mechanism");
        game.Host.StepUntil(() => Room.OpenedWindows.Any(w => w.Name == "Window_Mechanism"), "the cabinet's window", 240);
        game.Host.Step(2);
        var window = (GameContainerWindow)Room.OpenedWindows.Single(w => w.Name == "Window_Mechanism");
        var cabinet = Assert.IsType<TapByOrderGame>(window.gameContent);
        Assert.Empty(cabinet.Inputs);
        Assert.False(Lit("Mechanism"));
        Assert.Equal(0f, ShippedGame.Store.GetFloat("WMPuzzleMechanism"));

        // The console as a developer opens it: its button, the walk-map tab naming the open window, the solve.
        game.Driver.ClickGui(TestTool.ConsoleButton);
        game.Driver.ClickGui("走图");
        Assert.Contains(MistyHarbour.WalkMap.WalkMap.CurrentWindowLabel + window.Name, game.Driver.VisibleTexts());
        var windowRow = WindowRow();
        game.Driver.ClickGui(MistyHarbour.WalkMap.WalkMap.SolveButton);
        game.Driver.ClickGui(TestTool.CloseButton);

        // Not a sigil was pressed, yet the cabinet is done: its flag set, its lamp lit, its window closed.
        Assert.Empty(cabinet.Inputs);
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMPuzzleMechanism") == 1f && !Room.OpenedWindows.Contains(window), "the cabinet to open", 600);
        game.Host.Step(2);
        Assert.True(Lit("Mechanism"));
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.True(ShippedGame.Page.IsGameRunning);

        // The walk-map tab then names no window and offers no solve, its rows kept where they were.
        game.Driver.ClickGui(TestTool.ConsoleButton);
        game.Driver.ClickGui("走图");
        Assert.DoesNotContain(MistyHarbour.WalkMap.WalkMap.SolveButton, game.Driver.GuiCaptions("button"));
        Assert.Equal(windowRow, WindowRow());
        game.Driver.ClickGui(TestTool.CloseButton);
    }
}
