using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The desktop's keys on the story screen, beside its clicks: while a line waits and nothing covers it, Space or
/// Enter advance it (as a click on the text does) and B, Page Up or the wheel turned up open the backlog. When a choice is
/// offered its first option takes the focus and keeps it among the options, unringed until the first Tab or arrow
/// (a line key pressed for the line before never takes an option): then Space or Enter take the ringed one, the
/// arrows and Tab move between them, the number keys 1 to 9 take the shown option of that
/// place, and the backlog's keys open the backlog too. A new line or choice never finds the focus left on a
/// button round it (the corner's menu, save or backlog), so the line keys always reach the line or the choice.
/// </summary>
public sealed class StoryKeys
{
    private readonly StoryTellerUI screen;

    /// <summary>The line last seen waiting, so a new one is known.</summary>
    private string? waitingLine;

    /// <summary>Whether the choice on screen has been given the focus once.</summary>
    private bool choiceFocused;

    /// <summary>
    /// The waiting line's next button, which claims Enter and Space: a claim of a component lapses as soon as a page
    /// or popup covers it, so a page that comes up over the line in the frame the line still waited takes its first
    /// focus as any new screen does, rather than waiting for the claim to be let go a frame later.
    /// </summary>
    private Component? claim;

    public StoryKeys(StoryTellerUI screen) => this.screen = screen;

    /// <summary>Whether a line waits for the player on a screen nothing covers.</summary>
    public bool LineWaits =>
        screen.dialogueTextDisplayer is { dialoguePanel.ActiveInHierarchy: true, nextDialogueBtn: { } next }
        && next.IsInteractable() && KeyboardFocus.IsReachable(next.SceneObject)
        && screen.historyChatView is not { SceneObject.ActiveInHierarchy: true };

    public void Step()
    {
        // A choice that ran out says so until the advance key, as a line does.
        if (new[] { screen.textOnlyOptionView, screen.optionView }.FirstOrDefault(v => v is { HoldsTimeUp: true }) is { } timedOut)
        {
            // Its closed options keep neither the focus nor the keys.
            Claim(timedOut);
            KeyboardFocus.Current.ClearFocus();
            if (Input.TakeKeyDown(Key.Space) || Input.TakeKeyDown(Key.Enter))
                timedOut.PassTimeUp();
            return;
        }
        if (ShownChoice() is { } choice)
        {
            waitingLine = null;
            ReleaseClaim();
            if (choice.View.TakesChoice)
                KeepFocusOnChoice(choice.Buttons);
            PickChoiceByNumber(choice.Buttons);
            // The backlog opens over a choice as it does over a line.
            if (BacklogAsked())
                OpenBacklog();
            return;
        }
        choiceFocused = false;
        KeyboardFocus.Current.Rows.Clear(this);
        if (!LineWaits)
        {
            ReleaseClaim();
            return;
        }
        Claim(screen.dialogueTextDisplayer!.nextDialogueBtn!);
        LeaveCornerOnNewLine();
        if (Input.TakeKeyDown(Key.Space) || Input.TakeKeyDown(Key.Enter))
            screen.dialogueTextDisplayer!.nextDialogueBtn!.Press();
        else if (BacklogAsked())
            OpenBacklog();
    }

    /// <summary>Lets go of the keys when the screen goes.</summary>
    public void Release()
    {
        ReleaseClaim();
        KeyboardFocus.Current.Rows.Clear(this);
    }

    private void Claim(Component owner)
    {
        if (claim == owner)
            return;
        ReleaseClaim();
        claim = owner;
        KeyboardFocus.Current.ClaimSubmit(owner);
    }

    private void ReleaseClaim()
    {
        if (claim == null)
            return;
        KeyboardFocus.Current.ReleaseSubmit(claim);
        claim = null;
    }

    private void OpenBacklog()
    {
        if (screen.controlPanel?.readBtn is { } read && read.IsInteractable())
            read.Press();
        else
            screen.OpenBacklog();
    }

    /// <summary>The backlog's keys: B, Page Up, or the wheel turned up.</summary>
    private static bool BacklogAsked() => Input.TakeKeyDown(Key.B) | Input.TakeKeyDown(Key.PageUp) || Input.ScrollDelta.Y > 0;

    /// <summary>The box has just come up for a new line: nothing focused while it was away (a corner button) keeps the focus.</summary>
    public void LineComesUp() => LeaveCornerOnNewLine();

    /// <summary>A line that has just come up takes the focus off whatever was focused for the line before.</summary>
    private void LeaveCornerOnNewLine()
    {
        var line = screen.dialogueTextDisplayer?.proDialogueText?.Text;
        if (line == waitingLine)
            return;
        waitingLine = line;
        if (KeyboardFocus.Current.Focused != null)
            KeyboardFocus.Current.ClearFocus();
    }

    /// <summary>The choice list on screen with the buttons of its shown options; none else.</summary>
    private (OptionView View, List<Button> Buttons)? ShownChoice()
    {
        foreach (var view in new[] { screen.textOnlyOptionView, screen.optionView })
        {
            if (view == null || !view.SceneObject.ActiveInHierarchy)
                continue;
            var shown = view.Items.Where(i => i.SceneObject.ActiveInHierarchy && i.button != null).Select(i => i.button!).ToList();
            if (shown.Count == 0 || !KeyboardFocus.IsReachable(shown[0].SceneObject))
                continue;
            return (view, shown);
        }
        return null;
    }

    /// <summary>
    /// While a choice is offered the focus stays on its options: the first that can be taken gets it when the
    /// list comes up, when the focused option runs out, and when Tab or anything else took it off the list.
    /// </summary>
    private void KeepFocusOnChoice(List<Button> buttons)
    {
        var focus = KeyboardFocus.Current;
        focus.Rows.Set(this, buttons);
        foreach (var button in buttons)
            button.AsksPlayer = true;
        if (focus.Focused is Button focused && buttons.Contains(focused))
            return;
        if (buttons.FirstOrDefault(b => KeyboardFocus.IsReachable(b)) is not { } first)
            return;
        // The list just came up, or the pointer took the ring away: the first option stands unringed until the
        // player moves. Tab that went round to the corner comes back to the options ringed.
        if (choiceFocused && focus.Focused != null)
            focus.SetFocus(first);
        else
            focus.Offer(first);
        choiceFocused = true;
    }

    /// <summary>A number key while a choice is offered takes that option.</summary>
    private static void PickChoiceByNumber(List<Button> shown)
    {
        for (var n = 0; n < Math.Min(9, shown.Count); n++)
        {
            if (Input.TakeKeyDown(Key.Alpha1 + n))
            {
                shown[n].Press();
                break;
            }
        }
    }
}
