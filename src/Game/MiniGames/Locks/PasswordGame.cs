using System.Collections;
using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A keypad: number buttons type into the display while it is shorter than its limit, backspace takes the last
/// character off, enter finishes the game with the right text and clears the display with a wrong one, saying
/// so for a moment. The keyboard's number keys and Backspace press the pad's buttons too, and a number typed on
/// the keyboard hands the focus to enter, so the keyboard's Enter then tries the code. Its clue points to where the
/// code is written until the player has read it there, and then repeats what was read.
/// </summary>
public sealed class PasswordGame : GameContent
{
    public Label? passwordText;
    public string correctPassword = "4826";
    public int maxPasswordLength = 8;
    public List<Button?> numberBtnList = new();
    public Button? backspaceBtn;
    public Button? enterBtn;

    /// <summary>Played as the right code opens the lock.</summary>
    public AudioClip? finishClip;

    /// <summary>A number button types its object's name instead of its place in the list.</summary>
    public bool useBtnNameAsInput;

    /// <summary>Shown for <see cref="WrongShowTime"/> after a wrong code; optional.</summary>
    public SceneObject? wrongMark;

    /// <summary>The keypad's clue; optional.</summary>
    public Label? clueText;

    /// <summary>The clue's texts: where the code is written, then, once it has been read there, what it says.</summary>
    [TextKey]
    public string[] clueKeys = [];

    /// <summary>The store's float key set once the code has been read where it is written; blank: never.</summary>
    public string codeReadKey = "";

    /// <summary>Seconds the wrong-code word stays.</summary>
    public const float WrongShowTime = 1.5f;

    private bool solved;
    private Routine? wrongShown;

    /// <summary>Wrong codes tried since the game started.</summary>
    public int WrongTries { get; private set; }

    public override string GameName => GameNames.PasswordGame;

    /// <summary>What the display holds.</summary>
    public string Typed => passwordText?.Text ?? "";

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        solved = false;
        WrongTries = 0;
        HideWrong();
        Show("");
        ShowClue(clueText, clueKeys, found: codeReadKey.Length > 0 && (_playerData?.GetBool(codeReadKey) ?? false));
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
            WrongTries++;
            Refuse(enterBtn);
            HideWrong();
            if (wrongMark != null)
                wrongShown = StartRoutine(CorShowWrong(wrongMark));
            return;
        }
        HideWrong();
        // The right code shows the solved word for a moment before the window goes.
        solved = true;
        foreach (var button in numberBtnList.Append(backspaceBtn).Append(enterBtn))
        {
            if (button != null)
                button.Interactable = false;
        }
        StartRoutine(CorFinish(finishClip, 1f));
    }

    private IEnumerator CorShowWrong(SceneObject mark)
    {
        mark.SetActive(true);
        yield return TimedWaits.WaitForSeconds(WrongShowTime);
        mark.SetActive(false);
        wrongShown = null;
    }

    private void HideWrong()
    {
        if (wrongShown != null)
            StopRoutine(wrongShown);
        wrongShown = null;
        wrongMark?.SetActive(false);
    }

    /// <summary>The number keys and Backspace of the keyboard press the pad's own buttons while it is in play.</summary>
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
            {
                button.Press();
                // Typed on the keyboard: Enter, pressing the focused button, now tries the code.
                KeyboardFocus.Current.SetFocus(enterBtn);
            }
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
