using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The desktop's keys on the story screen, beside its clicks: while a line waits and nothing covers it, Space or
/// Enter advance it (as a click on the text does) and the wheel turned up opens the backlog; while a choice is
/// offered, the number keys 1 to 9 take the shown option of that place and the wheel turned up opens the backlog too. A control the keyboard focused first is
/// pressed by Enter and Space instead (the focus service does that).
/// </summary>
public sealed class StoryKeys
{
    private readonly StoryTellerUI screen;

    public StoryKeys(StoryTellerUI screen) => this.screen = screen;

    /// <summary>Whether a line waits for the player on a screen nothing covers.</summary>
    public bool LineWaits =>
        screen.dialogueTextDisplayer is { dialoguePanel.ActiveInHierarchy: true, nextDialogueBtn: { } next }
        && next.IsInteractable() && KeyboardFocus.IsReachable(next.SceneObject)
        && screen.historyChatView is not { SceneObject.ActiveInHierarchy: true };

    public void Step()
    {
        if (PickChoiceByNumber())
        {
            // The backlog opens over a choice as it does over a line.
            if (Input.ScrollDelta.Y > 0)
                OpenBacklog();
            return;
        }
        var waits = LineWaits;
        if (waits)
            KeyboardFocus.Current.ClaimSubmit(this);
        else
            KeyboardFocus.Current.ReleaseSubmit(this);
        if (waits)
        {
            if (Input.TakeKeyDown(Key.Space) || Input.TakeKeyDown(Key.Enter))
                screen.dialogueTextDisplayer!.nextDialogueBtn!.Press();
            else if (Input.ScrollDelta.Y > 0)
                OpenBacklog();
        }
    }

    /// <summary>Lets go of the keys when the screen goes.</summary>
    public void Release() => KeyboardFocus.Current.ReleaseSubmit(this);

    private void OpenBacklog()
    {
        if (screen.controlPanel?.readBtn is { } read && read.IsInteractable())
            read.Press();
        else
            screen.OpenBacklog();
    }

    /// <summary>A number key while a choice is offered takes that option; true when a choice is on screen.</summary>
    private bool PickChoiceByNumber()
    {
        foreach (var view in new[] { screen.textOnlyOptionView, screen.optionView })
        {
            if (view == null || !view.SceneObject.ActiveInHierarchy)
                continue;
            var shown = view.Items.Where(i => i.SceneObject.ActiveInHierarchy && i.button != null).ToList();
            if (shown.Count == 0 || !KeyboardFocus.IsReachable(shown[0].button!.SceneObject))
                continue;
            for (var n = 0; n < Math.Min(9, shown.Count); n++)
            {
                if (Input.TakeKeyDown(Key.Alpha1 + n))
                {
                    shown[n].button!.Press();
                    break;
                }
            }
            return true;
        }
        return false;
    }
}
