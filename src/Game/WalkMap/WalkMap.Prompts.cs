using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's prompts as the player meets them: the current item's prompt, on the item or over the player, is
/// shown by the page's rule, answers a click where it is drawn and E, and stays inside the view; the buttons that
/// stand on the walk line by themselves (a pick-up's, a switch's, the ones a scripted room shows) are drawn above
/// the figures like the prompts, and E presses the one over the player when no item is at hand.
/// </summary>
public sealed partial class WalkMap
{
    private readonly List<Button> standingPrompts = new();

    /// <summary>Whether the page lets prompts show now (no window hiding them, the game running, nothing playing).</summary>
    private bool PromptsAllowed => walkGame?.ShouldShowInteractiveBtn == true;

    /// <summary>The walk line's own buttons, the items' prompts apart, each raised above the figures.</summary>
    public IReadOnlyList<Button> StandingPrompts => standingPrompts;

    private void CollectStandingPrompts()
    {
        standingPrompts.Clear();
        if (walkLine == null)
            return;
        var itemButtons = itemList.Select(i => i.interactiveBtn).OfType<Button>().ToHashSet();
        foreach (var button in walkLine.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (itemButtons.Contains(button) || button.SceneObject.GetComponentInParent<Walker>(includeInactive: true) != null)
                continue;
            standingPrompts.Add(button);
            PromptLayer.Raise(button.SceneObject);
        }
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
        if (!PromptsAllowed)
            return null;
        var x = figure.RectTransform.WorldRect.Center.X;
        Button? nearest = null;
        var best = float.MaxValue;
        foreach (var button in standingPrompts)
        {
            if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable())
                continue;
            var rect = button.RectTransform.WorldRect;
            if (x <= rect.XMin || x >= rect.XMax)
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
