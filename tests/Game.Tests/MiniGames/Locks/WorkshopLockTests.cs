/*
 * Plays the workshop's chest lock and wall keypad inside their real windows, from using the item
 * to the change left in the store. RoomWorld opens the window; presses go to named buttons or
 * keyboard keys. Each test then steps 1.2 seconds past the solved pause and settles the world
 * before it reads the store and whether the window closed.
 */
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>The chest's wheel lock and the wall keypad of the demo's workshop, used through their items and buttons.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkshopLockTests : IDisposable
{
    private readonly RoomWorld workshop = new("Workshop");

    public void Dispose() => workshop.Dispose();

    /// <summary>
    /// Turns a string of wheel indexes into button names, so "01" becomes Wheel0 and Wheel1.
    /// </summary>
    private static string[] Wheels(string presses) => presses.Select(c => "Wheel" + c).ToArray();

    /// <summary>Opens the chest and steps until its intro is over and the wheels turn.</summary>
    private (GameContainerWindow Window, CodeLock Lock) OpenChest()
    {
        var window = workshop.Use("Chest", "Chest");
        var codeLock = (CodeLock)window.gameContent!;
        // A solved chest keeps its wheels disabled when it is opened again, so waiting for the
        // wheels alone would run into the limit; IsSuccess ends the wait in that case.
        workshop.Host.StepUntil(() => codeLock.codeItemArr.All(w => w!.ItemEnable) || codeLock.IsSuccess, "the wheels to turn", 300);
        return (window, codeLock);
    }

    /// <summary>
    /// The wheels start at 000, so the presses can be counted off: "00012222" is three, one and
    /// four turns, giving 314. Ten turns of one wheel bring it back to 0.
    /// </summary>
    [Theory]
    [InlineData("0001222", "313", false)]
    [InlineData("0001", "310", false)]
    [InlineData("00012222", "314", true)]
    [InlineData("0000000000", "000", false)]
    [InlineData("2222222222", "000", false)]
    public void The_chest_wheels_wrap_and_the_lock_opens_on_three_one_four(string presses, string shown, bool opens)
    {
        var (window, codeLock) = OpenChest();
        Assert.Contains("箱盖内侧刻着：三、一，还有四颗星。", workshop.World.Teller.Lines);

        workshop.Press(window, Wheels(presses));
        // Read before the pause is stepped through, while the window is still open in the solved
        // case too.
        Assert.Equal(shown, string.Concat(codeLock.codeItemArr.Select(w => w!.Code)));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(opens, codeLock.IsSuccess);
        // Opening leaves tideChart at 1 and closes the window; any other code leaves both as they
        // were.
        Assert.Equal(opens ? 1f : 0f, workshop.World.Store.GetFloat("tideChart"));
        Assert.Equal(!opens, window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_intro_plays_once_and_an_opened_chest_never_reports_again()
    {
        var (window, _) = OpenChest();
        workshop.Press(window, Wheels("00012222"));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        // Taken after the first opening has settled, so one more line from a repeated intro or
        // reward would change the count.
        var lines = workshop.World.Teller.Lines.Count;

        (window, var codeLock) = OpenChest();
        workshop.Press(window, Wheels("0"));
        workshop.Host.StepSeconds(1.2);

        Assert.Equal(lines, workshop.World.Teller.Lines.Count);
        // With no second finish nothing closes the window, and the wheel press leaves 314 in
        // place.
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal("314", string.Concat(codeLock.codeItemArr.Select(w => w!.Code)));
        Assert.False(codeLock.codeItemArr[0]!.ItemEnable);
    }

    /// <summary>
    /// The fifth key in the second case is refused at the limit of four, which keeps 1907 on the
    /// display. In the fourth, Back takes off the 8 so that 7 completes the code. Shown is compared
    /// only when the hatch stays shut.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "9", "0", "7", "Enter" }, "", true)]
    [InlineData(new[] { "1", "9", "0", "7", "1" }, "1907", false)]
    [InlineData(new[] { "1", "9", "0", "8", "Enter" }, "", false)]
    [InlineData(new[] { "1", "9", "0", "8", "Back", "7", "Enter" }, "", true)]
    [InlineData(new[] { "Back", "Back", "4" }, "4", false)]
    public void The_keypad_types_its_key_names_up_to_four_and_opens_the_hatch_on_1907(string[] presses, string shown, bool opens)
    {
        var window = workshop.Use("Keypad", "Keypad");

        workshop.Press(window, presses);
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(opens ? 1f : 0f, workshop.World.Store.GetFloat("WMWorkshopHatchOpen"));
        Assert.Equal(!opens, window.SceneObject.ActiveSelf);
        if (!opens)
            Assert.Equal(shown, ((PasswordGame)window.gameContent!).Typed);
    }

    /// <summary>The code typed on the keyboard's number row, then its Enter, as a keyboard player tries it.</summary>
    [Theory]
    [InlineData("1907", true)]
    [InlineData("1908", false)]
    public void The_keypad_takes_a_code_typed_on_the_keyboard_and_its_enter(string code, bool opens)
    {
        var window = workshop.Use("Keypad", "Keypad");
        var keypad = (PasswordGame)window.gameContent!;

        // Adding the digit to Alpha0 relies on the number-row keys having consecutive values from
        // 0 to 9.
        foreach (var digit in code)
            workshop.Driver.PressKey(Loom.Key.Alpha0 + (digit - '0'));
        Assert.Equal(code, keypad.Typed);
        workshop.Driver.PressKey(Loom.Key.Enter);

        // Enter judges at once: a wrong code has already counted a try and shown its mark before
        // any pause is stepped.
        Assert.Equal(opens ? 0 : 1, keypad.WrongTries);
        Assert.Equal(!opens, keypad.wrongMark!.ActiveSelf);
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        Assert.Equal(opens ? 1f : 0f, workshop.World.Store.GetFloat("WMWorkshopHatchOpen"));
        Assert.Equal(!opens, window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_wrong_code_says_so_on_the_keypad_and_the_word_goes_before_the_next_try()
    {
        var window = workshop.Use("Keypad", "Keypad");
        var keypad = (PasswordGame)window.gameContent!;

        workshop.Press(window, "1", "2", "3", "4", "Enter");

        Assert.Equal("", keypad.Typed);
        Assert.True(keypad.wrongMark!.ActiveInHierarchy);
        // The mark hides on its own without another key press, and the window stays open so that a
        // second code can be tried.
        workshop.Host.StepUntil(() => !keypad.wrongMark.ActiveSelf, "the wrong-code word to go", 600);
        Assert.True(window.SceneObject.ActiveSelf);

        workshop.Press(window, "1", "9", "0", "7", "Enter");
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        Assert.Equal(1f, workshop.World.Store.GetFloat("WMWorkshopHatchOpen"));
    }
}
