using System.Globalization;
using Loom.UI;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A keypad: number buttons type into the display while it is shorter than its limit, backspace takes the last
/// character off, enter finishes the game with the right text and clears the display with a wrong one.
/// </summary>
public sealed class PasswordGame : GameContent
{
    public Label? passwordText;
    public string correctPassword = "4826";
    public int maxPasswordLength = 8;
    public List<Button?> numberBtnList = new();
    public Button? backspaceBtn;
    public Button? enterBtn;

    /// <summary>A number button types its object's name instead of its place in the list.</summary>
    public bool useBtnNameAsInput;

    public override string GameName => GameNames.PasswordGame;

    /// <summary>What the display holds.</summary>
    public string Typed => passwordText?.Text ?? "";

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Show("");
        for (var i = 0; i < numberBtnList.Count; i++)
        {
            if (numberBtnList[i] is not { } button)
                continue;
            var input = useBtnNameAsInput ? button.SceneObject.Name : i.ToString(CultureInfo.InvariantCulture);
            button.OnClick.SetOnlyListener(() => Type(input));
        }
        backspaceBtn?.OnClick.SetOnlyListener(Backspace);
        enterBtn?.OnClick.SetOnlyListener(Enter);
    }

    /// <summary>Appends the whole input while the display is under its limit, so a longer name can pass the limit by one press.</summary>
    private void Type(string input)
    {
        if (Typed.Length < maxPasswordLength)
            Show(Typed + input);
    }

    private void Backspace()
    {
        if (Typed.Length > 0)
            Show(Typed[..^1]);
    }

    private void Enter()
    {
        if (string.Equals(Typed, correctPassword, StringComparison.Ordinal))
            _onFinish?.Invoke(null);
        else
            Show("");
    }

    private void Show(string text)
    {
        if (passwordText != null)
            passwordText.Text = text;
    }
}
