using Loom;
using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's prompts as the player meets them: the current item's prompt, on the item or over the player, is
/// shown by the page's rule, answers a click where it is drawn and E, and stays inside the view; the buttons that
/// stand on the walk line by themselves (a pick-up's, a switch's, the ones a scripted room shows) are drawn above
/// the figures like the prompts, and E presses the one over the player when no item is at hand. A standing button
/// shows only while the player stands by it and prompts may show (no line, window or effect in the way): from
/// anywhere else it is neither drawn nor hit, so no prompt speaks for a place the player is not at. Whether it is
/// there at all stays its own script's or condition's; the room only fades it, through a group of its own.
/// </summary>
public sealed partial class WalkMap
{
    private readonly List<Button> standingPrompts = new();
    private readonly Dictionary<Button, CanvasGroup> standingPromptGroups = new();

    /// <summary>How far past its ends a shown standing button stays shown, so that it does not flicker for a player stopped at its edge.</summary>
    private const float StandingPromptHold = 40f;

    private Button? shownStandingPrompt;

    /// <summary>Whether the page lets prompts show now (no window hiding them, the game running, nothing playing).</summary>
    private bool PromptsAllowed => walkGame?.ShouldShowInteractiveBtn == true;

    /// <summary>The walk line's own buttons, the items' prompts apart, each raised above the figures.</summary>
    public IReadOnlyList<Button> StandingPrompts => standingPrompts;

    private void CollectStandingPrompts()
    {
        standingPrompts.Clear();
        standingPromptGroups.Clear();
        shownStandingPrompt = null;
        if (walkLine == null)
            return;
        var itemButtons = itemList.Select(i => i.interactiveBtn).OfType<Button>().ToHashSet();
        foreach (var button in walkLine.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (itemButtons.Contains(button) || button.SceneObject.GetComponentInParent<Walker>(includeInactive: true) != null)
                continue;
            standingPrompts.Add(button);
            PromptLayer.Raise(button.SceneObject);
            standingPromptGroups[button] = button.SceneObject.AddComponent<CanvasGroup>();
        }
        RefreshStandingPrompts();
    }

    /// <summary>Whether a walk-line button of the room is shown to the player now (its own activity apart).</summary>
    public bool IsStandingPromptShown(Button button) =>
        !standingPromptGroups.TryGetValue(button, out var group) || group.Alpha > 0f;

    /// <summary>Shows the one standing button the player stands by, when prompts may show; hides the others.</summary>
    private void RefreshStandingPrompts()
    {
        var near = player != null ? NearestStandingPrompt(player) : null;
        shownStandingPrompt = near;
        foreach (var (button, group) in standingPromptGroups)
        {
            if (group.IsDestroyed)
                continue;
            var shown = button == near;
            group.Alpha = shown ? 1f : 0f;
            group.Interactable = shown;
            group.BlocksRaycasts = shown;
        }
    }

    /// <summary>
    /// Draws the prompts shown now where they can be read: the one over the player inside the view, and the item's
    /// off the player's head, above the prompts already shown there and wholly inside the view.
    /// </summary>
    private void PlaceShownPrompts()
    {
        if (container == null)
            return;
        var screen = container.WorldRect;
        var figure = player is { SceneObject.ActiveInHierarchy: true } shown ? shown.RectTransform.WorldRect : (Rect?)null;
        var placed = new List<Rect>();
        if (player?.interactiveButton is { SceneObject.ActiveInHierarchy: true, RectTransform: { } own })
        {
            PromptPlacement.Place(own, screen, null, placed);
            placed.Add(own.WorldRect);
        }
        // A standing button keeps its place: where it stands is the stretch the player shows it from.
        if (shownStandingPrompt is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true, RectTransform: { } standing })
            placed.Add(standing.WorldRect);
        if (currentItem?.interactiveBtn is { SceneObject.ActiveInHierarchy: true, RectTransform: { } itemPrompt })
            PromptPlacement.Place(itemPrompt, screen, figure, placed);
    }

    /// <summary>A click on the prompt over the player uses the item the player stands by.</summary>
    private void ListenToPlayerPrompt(Player figure)
    {
        figure.interactiveButton?.OnClick.SetOnlyListener(() =>
        {
            if (InputEnabled && PromptsAllowed)
                currentItem?.OnBtnClick();
        });
    }

    /// <summary>E: the item the player stands by, else the walk line's own button drawn over the player.</summary>
    private void PressShownPrompt(Player figure)
    {
        if (currentItem != null)
        {
            currentItem.OnBtnClick();
            return;
        }
        if (StandingPromptAt(figure) is { } button)
            button.Press();
    }

    /// <summary>The shown, pressable walk-line button whose stretch holds the player, nearest its middle.</summary>
    public Button? StandingPromptAt(Player figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        var near = NearestStandingPrompt(figure);
        return near != null && IsStandingPromptShown(near) ? near : null;
    }

    /// <summary>
    /// The walk-line button, there and pressable by its own state (the room's fading apart), whose stretch holds the
    /// player (the one shown already holds it a little past its ends), nearest its middle; none while prompts may not show.
    /// </summary>
    private Button? NearestStandingPrompt(Player figure)
    {
        if (!PromptsAllowed)
            return null;
        var x = figure.RectTransform.WorldRect.Center.X;
        Button? nearest = null;
        var best = float.MaxValue;
        foreach (var button in standingPrompts)
        {
            if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable
                || button.SceneObject.Parent is { } parent && !CanvasGroup.IsInteractable(parent))
                continue;
            var rect = button.RectTransform.WorldRect;
            var hold = button == shownStandingPrompt ? StandingPromptHold : 0f;
            if (x <= rect.XMin - hold || x >= rect.XMax + hold)
                continue;
            var distance = MathF.Abs(rect.Center.X - x);
            if (distance < best)
            {
                best = distance;
                nearest = button;
            }
        }
        return nearest;
    }
}
