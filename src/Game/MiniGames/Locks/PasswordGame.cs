using System.Globalization;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A keypad: number buttons type into the display while it is shorter than its limit, backspace takes the last
/// character off, enter finishes the game with the right text and clears the display with a wrong one. The
/// keyboard's number keys and Backspace press the pad's buttons too.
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

    private bool solved;

    public override string GameName => GameNames.PasswordGame;

    /// <summary>What the display holds.</summary>
    public string Typed => passwordText?.Text ?? "";

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        solved = false;
        Show("");
        foreach (var button in numberBtnList.Append(backspaceBtn).Append(enterBtn))
        {
            if (button != null)
                button.Interactable = true;
        }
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
        if (solved)
            return;
        if (!string.Equals(Typed, correctPassword, StringComparison.Ordinal))
        {
            Show("");
            return;
        }
        // The right code shows the solved word for a moment before the window goes.
        solved = true;
        foreach (var button in numberBtnList.Append(backspaceBtn).Append(enterBtn))
        {
            if (button != null)
                button.Interactable = false;
        }
        StartRoutine(CorFinish(null, 1f));
    }

    /// <summary>The number keys, Backspace and Enter of the keyboard press the pad's own buttons while it is in play.</summary>
    protected override void Update()
    {
        if (solved || _onFinish == null || enterBtn == null || !KeyboardFocus.IsReachable(enterBtn.SceneObject))
            return;
        for (var digit = 0; digit <= 9 && digit < numberBtnList.Count; digit++)
        {
            var button = useBtnNameAsInput
                ? numberBtnList.FirstOrDefault(b => b != null && b.SceneObject.Name == digit.ToString(CultureInfo.InvariantCulture))
                : numberBtnList[digit];
            if (button != null && Input.TakeKeyDown(Key.Alpha0 + digit))
                button.Press();
        }
        if (backspaceBtn != null && Input.TakeKeyDown(Key.Backspace))
            backspaceBtn.Press();
    }

    private void Show(string text)
    {
        if (passwordText != null)
            passwordText.Text = text;
    }
}
