using Loom;
using Loom.UI;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

public sealed partial class MiniGameGoalTests
{
    /// <summary>
    /// Every window of the table, once it is up: where a key leaves it (Escape, or E out of a hiding place, both
    /// pressing its close button), its Leave stands drawn for the mouse and a click on it closes the window; a
    /// window with no Leave to click is not left by Escape either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_a_key_leaves_has_a_leave_button_a_click_closes(string id)
    {
        var row = Rows.Single(r => r.Id == id);
        var window = OpenTheWindowOf(row);
        world.Host.StepSeconds(1);

        var leave = window.closeBtn;
        if (leave == null || !leave.SceneObject.ActiveInHierarchy || !leave.IsInteractable())
        {
            world.Driver.PressKey(Key.Escape);
            world.Host.StepSeconds(1);
            Assert.True(Room.OpenedWindows.Contains(window), row.Window + ": Escape left a window that has no Leave to click");
            return;
        }
        // The rooms here load no language table: the Leave's words are its key, which the tables hold.
        var words = leave.SceneObject.GetComponentInChildren<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault()?.key;
        Assert.True(words != null && Texts.ContainsKey(words), row.Window + ": its Leave says nothing");
        Assert.True(leave.SceneObject.GetComponentInChildren<Label>() is { Enabled: true } l && l.SceneObject.ActiveInHierarchy, row.Window + ": its Leave's words are not drawn");
        world.Driver.Click(leave);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window), row.Window + " to close on a click of its Leave", 300);
    }
}
