using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's prompts as the player meets them: the current item (the one the player stands by) has its prompt, on
/// the item or over the player, shown by the page's rule; it answers a click where it is drawn and E, and stays
/// inside the view. The buttons that stand on the walk line by themselves (a pick-up's, a switch's, the ones a
/// scripted room shows) are drawn above the figures like the prompts, off the head and inside the view as they
/// are, and E presses the one over the player when no item is at hand. A standing button shows only while the player stands by it and prompts may show (no line,
/// window or effect in the way): from anywhere else it is neither drawn nor hit, so no prompt speaks for a place
/// the player is not at. Whether it is there at all stays its own script's or condition's; the room only fades it,
/// through a group of its own.
/// </summary>
internal sealed class RoomPrompts(WalkMap room, IReadOnlyList<InteractiveItem> items)
{
    /// <summary>How far past its ends a shown standing button stays shown, so that it does not flicker for a player stopped at its edge.</summary>
    private const float StandingPromptHold = 40f;

    private readonly List<Button> standingPrompts = new();

    /// <summary>The most words on one door an item's prompt stands above.</summary>
    private const int MostDoorWords = 2;

    /// <summary>
    /// What an item's prompt stands above in a frame: the prompts placed so far over the player's head (the player's
    /// own and a standing one), then the words its door keeps drawn with it up.
    /// </summary>
    private readonly Rect[] placed = new Rect[2 + MostDoorWords];

    /// <summary>Each item's words that stay drawn while its prompt is up (its number plate), found once.</summary>
    private readonly Dictionary<InteractiveItem, RoomSign[]> wordsWithPrompt = new();
    private readonly Dictionary<Button, CanvasGroup> standingPromptGroups = new();
    private Button? shownStandingPrompt;
    private InteractiveItem? currentItem;

    /// <summary>The walk line's own buttons, the items' prompts apart, each raised above the figures.</summary>
    public IReadOnlyList<Button> StandingPrompts => standingPrompts;

    /// <summary>Whether the page lets prompts show now (no window hiding them, the game running, nothing playing).</summary>
    private bool PromptsAllowed => room.WalkGame?.ShouldShowInteractiveBtn == true;

    private Player? Figure => room.GetPlayer();

    public InteractiveItem? CurrentItem
    {
        get => currentItem;
        set
        {
            if (value == currentItem)
                return;
            currentItem?.ShowInteractiveButton(false);
            currentItem = value;
            currentItem?.ShowInteractiveButton(PromptsAllowed);
            Figure?.ShowInteractiveButton(PromptsAllowed ? currentItem?.data : null);
        }
    }

    /// <summary>Forgets the current item without touching its prompt (a room being entered).</summary>
    public void Forget() => currentItem = null;

    /// <summary>One frame: <paramref name="item"/> (the one the player stands by) becomes current, then the prompts show and are placed.</summary>
    public void Update(InteractiveItem? item)
    {
        CurrentItem = item;
        RefreshStandingPrompts();
        PlaceShownPrompts();
    }

    /// <summary>The current item's prompt, on the item or on the player, and the standing buttons follow the page's rule for showing them.</summary>
    public void UpdateInteractiveItemVisible()
    {
        currentItem?.SetBtnActive(PromptsAllowed);
        if (currentItem != null)
            Figure?.ShowInteractiveButton(PromptsAllowed ? currentItem.data : null);
        RefreshStandingPrompts();
        // A prompt shown here is drawn at its place from its first frame, where a press that began on it ends.
        PlaceShownPrompts();
    }

    public void CollectStandingPrompts()
    {
        standingPrompts.Clear();
        standingPromptGroups.Clear();
        shownStandingPrompt = null;
        if (room.walkLine == null)
            return;
        var itemButtons = items.Select(i => i.interactiveBtn).OfType<Button>().ToHashSet();
        // Each prompt and sign stands on its layer above the figures from the room's entry on, shown or not yet.
        foreach (var prompt in itemButtons)
            PromptLayer.Raise(prompt.SceneObject);
        foreach (var sign in room.SceneObject.GetComponentsInChildren<RoomSign>(includeInactive: true))
            PromptLayer.Raise(sign.SceneObject);
        foreach (var button in room.walkLine.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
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

    /// <summary>A click on the prompt over the player uses the item the player stands by.</summary>
    public void ListenToPlayerPrompt(Player figure)
    {
        figure.interactiveButton?.OnClick.SetOnlyListener(() =>
        {
            if (WalkMap.InputEnabled && PromptsAllowed)
                currentItem?.OnBtnClick();
        });
    }

    /// <summary>E: the item the player stands by, else the walk line's own button drawn over the player.</summary>
    public void PressShownPrompt(Player figure)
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
    /// The item the player stands by, one prompt at a time: of the interactable items whose extent strictly holds the
    /// player, the one whose middle is nearest (the first of equals); failing that, for a hero who has stopped and with
    /// no standing button there, the nearest his figure as drawn stands over by an end (the current one while his rect
    /// reaches it), so a hero stopped over the end of a sofa is offered the sofa.
    /// </summary>
    public InteractiveItem? ItemAtPlayer()
    {
        if (Figure is not { } player)
            return null;
        // By an end only once the player has stopped there: a walk goes on to the item's middle, as it always has.
        return NearestItem(player, byFigure: false)
            ?? (!player.IsWalking && NearestStandingPrompt(player) == null ? NearestItem(player, byFigure: true) : null);
    }

    /// <summary>The interactable item nearest the player that holds its middle, or (<paramref name="byFigure"/>) that its drawn figure overlaps.</summary>
    private InteractiveItem? NearestItem(Player player, bool byFigure)
    {
        // What the figure's pictures draw, not its rect, which is wider; drawing nothing, the figure is its rect. The
        // current item stays while the rect still reaches it: a figure stopping draws narrower than one walking or
        // running, and its prompt would go as the player stops for it.
        var rect = player.RectTransform.WorldRect;
        var drawn = byFigure && player is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } && PromptPlacement.PicturesOf(player.SceneObject) is { } pictures
            ? pictures : rect;
        var x = player.Visual.PosX;
        InteractiveItem? nearest = null;
        var best = float.MaxValue;
        foreach (var item in items)
        {
            if (!item.data.interactable)
                continue;
            float distance;
            if (byFigure)
            {
                var at = item.rectTransform.WorldRect;
                var figure = item == currentItem ? Rect.FromMinMax(Vector2.Min(rect.Min, drawn.Min), Vector2.Max(rect.Max, drawn.Max)) : drawn;
                if (!(at.Width > 0f && at.XMin < figure.XMax && figure.XMin < at.XMax))
                    continue;
                distance = MathF.Abs(at.Center.X - drawn.Center.X);
            }
            else
            {
                if (!item.Visual.IsInBound(x))
                    continue;
                var (min, max) = item.Visual.Bound;
                distance = MathF.Abs((min + max) / 2f - x);
            }
            if (distance < best)
            {
                best = distance;
                nearest = item;
            }
        }
        return nearest;
    }

    /// <summary>Shows the one standing button the player stands by, when prompts may show; hides the others.</summary>
    private void RefreshStandingPrompts()
    {
        var near = Figure is { } player ? NearestStandingPrompt(player) : null;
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
        if (room.View is not { } container)
            return;
        var screen = container.WorldRect;
        var player = Figure;
        var figure = player is { SceneObject.ActiveInHierarchy: true } shown ? shown.RectTransform.WorldRect : (Rect?)null;
        // The figure as drawn: its pictures reach above its rect, and a prompt clears the head they draw too.
        var drawn = PromptPlacement.HeroArea(player);
        var placed = this.placed;
        var count = 0;
        if (player?.interactiveButton is { SceneObject.ActiveInHierarchy: true, RectTransform: { } own })
        {
            PromptPlacement.Place(own, screen, drawn, drawn, placed, count);
            placed[count++] = own.WorldRect;
        }
        // A standing button is read off the head and inside the view like the others; the stretch the player shows
        // it from stays where it stands by itself.
        if (shownStandingPrompt is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true, RectTransform: { } standing })
        {
            PromptPlacement.Place(standing, screen, figure, drawn, placed, count);
            placed[count++] = standing.WorldRect;
        }
        if (currentItem?.interactiveBtn is { SceneObject.ActiveInHierarchy: true, RectTransform: { } itemPrompt })
        {
            // Nor over the words its own door keeps drawn with it (a number plate): it stands above them.
            foreach (var words in WordsWithPrompt(currentItem))
            {
                if (count < placed.Length && words.IsShown && words.RectTransform is { } area)
                    placed[count++] = PromptPlacement.DrawnArea(area);
            }
            PromptPlacement.Place(itemPrompt, screen, figure, drawn, placed, count);
        }
    }

    /// <summary>The item's words that stay drawn while its prompt is up.</summary>
    private RoomSign[] WordsWithPrompt(InteractiveItem item)
    {
        if (!wordsWithPrompt.TryGetValue(item, out var words))
        {
            words = item.SceneObject.GetComponentsInChildren<RoomSign>(includeInactive: true).Where(s => s.staysWithPrompt).ToArray();
            wordsWithPrompt[item] = words;
        }
        return words;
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
            var rect = PromptPlacement.HomeRect(button.RectTransform);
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
