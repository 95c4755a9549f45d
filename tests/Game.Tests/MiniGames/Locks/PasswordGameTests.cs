/*
 * Types on a keypad of ten digit buttons, backspace and enter, and checks the typed text and the
 * number of finishes. The constructor wires the buttons into the game with the code 4826 and a
 * limit of four. Each test calls StartGame first, since that binds the buttons, and then sends
 * keys through Press.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PasswordGameTests : LockWorld
{
    private readonly PasswordGame keypad;
    private readonly List<string?> results = new();

    public PasswordGameTests()
    {
        var root = SceneObject.CreateUI("Keypad", canvas);
        keypad = root.AddComponent<PasswordGame>();
        keypad.passwordText = Text("Display", root);
        keypad.correctPassword = "4826";
        keypad.maxPasswordLength = 4;
        // List position equals the digit, which Press relies on. A pitch of 62 against 60-wide
        // boxes keeps neighbouring keys from overlapping.
        for (var i = 0; i < 10; i++)
            keypad.numberBtnList.Add(Box(i.ToString(System.Globalization.CultureInfo.InvariantCulture), root, -300 + i * 62, 0).AddComponent<Button>());
        keypad.backspaceBtn = Box("Back", root, -100, -100).AddComponent<Button>();
        keypad.enterBtn = Box("Enter", root, 100, -100).AddComponent<Button>();
        host.Step();
    }

    /// <summary>
    /// Maps '&lt;' to backspace, '=' to enter and a digit to the button at that position in the
    /// list.
    /// </summary>
    private void Press(string keys)
    {
        foreach (var key in keys)
        {
            driver.Click(key switch
            {
                '<' => keypad.backspaceBtn!,
                '=' => keypad.enterBtn!,
                _ => keypad.numberBtnList[key - '0']!,
            });
            host.Step();
        }
    }

    /// <summary>
    /// A fifth digit is dropped, and a wrong or short code is cleared by enter: "482=4826=" empties
    /// after the first '=' and then solves. Backspace on an empty display does nothing, so
    /// "&lt;&lt;4" shows 4.
    /// </summary>
    [Theory]
    [InlineData("4826", "4826", 0)]
    [InlineData("48269", "4826", 0)]
    [InlineData("4826=", "4826", 1)]
    [InlineData("4827=", "", 0)]
    [InlineData("4827<6=", "4826", 1)]
    [InlineData("<<4", "4", 0)]
    [InlineData("482=4826=", "4826", 1)]
    public void Presses_type_up_to_the_limit_backspace_takes_one_and_enter_checks(string presses, string shown, int finishes)
    {
        keypad.StartGame(flow, results.Add);
        Press(presses);
        Assert.Equal(shown, keypad.Typed);
        // The right code is shown solved for a moment before the finish.
        host.StepSeconds(1.2);
        Assert.Equal(finishes, results.Count);
    }

    /// <summary>
    /// The limit is tested before a name is added, not after: "222" is below four, so "AB" goes in
    /// whole and makes five characters, and the next press is refused.
    /// </summary>
    [Fact]
    public void Button_names_as_input_can_pass_the_limit_by_one_press()
    {
        keypad.useBtnNameAsInput = true;
        keypad.numberBtnList[1]!.SceneObject.Name = "AB";
        keypad.StartGame(flow, results.Add);

        Press("2221");

        Assert.Equal("222AB", keypad.Typed);
        Press("1");
        Assert.Equal("222AB", keypad.Typed);
    }

    [Fact]
    public void A_new_start_empties_the_display_and_binds_each_button_once()
    {
        keypad.StartGame(flow, results.Add);
        Press("48");
        // Starts again over a half-typed code. Had the buttons been bound twice, each press below
        // would type its digit twice and 4826 would not come out.
        keypad.StartGame(flow, results.Add);
        Assert.Equal("", keypad.Typed);

        Press("4826=");
        host.StepSeconds(1.2);

        Assert.Single(results);
        Assert.Equal(1, keypad.enterBtn!.OnClick.ListenerCount);
    }
}
