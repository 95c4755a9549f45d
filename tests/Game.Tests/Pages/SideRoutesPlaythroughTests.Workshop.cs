using System.Text.RegularExpressions;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The workshop, whose radio and fuse panel lead into the flat, walked as a player new to it walks it: at its far
    /// end the cellar's door stands in sight, shut, and its prompt says what holds it (a latch wired to the keypad,
    /// a note on the wall beside); the note's code, read off its line, is typed on the keypad, whose line says the
    /// door is loose now and where; the door at the far end leads down into the cellar.
    /// </summary>
    [Fact]
    public void The_workshop_cellars_door_is_seen_shut_and_its_lines_lead_to_the_code_and_down()
    {
        StartTheWalk("side-workshop-door");
        GoThrough("Lighthouse", "WorkshopDoor", "Workshop");

        // On to the far end of the room: the shut door is drawn on the screen and its prompt shows.
        var shut = InRoom("HatchShut");
        HoldUntil(Key.Right, () => IsShown(PromptOf(shut)), "the far end of the workshop");
        var screen = new Rect(0, 0, 1920, 1080);
        var door = UIDrawPass.Record().Calls.OfType<QuadCall>().Single(c => c.Source.SceneObject == shut.Find("Picture"));
        Assert.True(screen.Contains(door.Quad.Center), "the shut door is drawn off the screen at " + door.Quad.Center);
        Host.Step(30);
        Driver.Click(PromptOf(shut));
        ReadUntil(() => Driver.VisibleTexts().Any(t => t.Contains("密码锁", StringComparison.Ordinal) && t.Contains("字条", StringComparison.Ordinal)),
            "the line of the shut door");
        WaitForRoom("Workshop");

        // The note the line points to, and its code as the line reads it.
        WalkTo("Workshop", "WallNote");
        string? code = null;
        ReadUntil(() => (code = Driver.VisibleTexts().Select(t => Regex.Match(t, "[0-9]{4}")).FirstOrDefault(m => m.Success)?.Value) != null, "the note's code");
        WaitForRoom("Workshop");
        WalkTo("Workshop", "Keypad");
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Keypad"), "the keypad", 300);
        Host.Step(2);
        var keypad = (GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Keypad");
        foreach (var name in code!.Select(c => c.ToString()).Append("Enter"))
        {
            Driver.Click(keypad.SceneObject.Find(name)!.GetComponent<Button>()!);
            Host.Step(2);
        }
        ReadUntil(() => Driver.VisibleTexts().Any(t => t.Contains("往右走到底", StringComparison.Ordinal)), "the line of the latch sprung");
        if (keypad.IsOpen)
            Driver.Click(keypad.closeBtn!);

        // As the line says: right to the end, and down.
        WalkTo("Workshop", "Hatch");
        HidingGame();
        Assert.Equal("WorkshopCellar", Walk!.CurMapName);
    }
}
