using Loom;
using Loom.UI;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Words a room shows on its own scenery (a way's sign on the hedge, the name on a door): drawn above the room's
/// figures, as the prompts are, so a figure standing by them never hides them. A sign that an open window of the
/// room covers steps aside, as it would otherwise be drawn over the window; the signs clear of every open window
/// stay, being part of the scene the player looks at. A sign that stands by itself (<see cref="keepInView"/>)
/// is kept wholly inside the view and off the player's head, as a prompt is. Words on a door stand over their door
/// wherever the view has scrolled, at a height a line said over the room leaves clear whether one is told or not
/// (other words on the wall step under a line's box while one is told), and clear of the hero as drawn
/// (<see cref="PromptPlacement.PlaceClear"/>).
/// While the door's own prompt is up, its sign gives way to it: the prompt names where the door leads, and the two
/// would otherwise stand as two boxes stacked over the player's head. A plate that is part of the door itself (its
/// number, <see cref="staysWithPrompt"/>) stays, and the prompt stands above it.
/// </summary>
public sealed class RoomSign : Component
{
    /// <summary>A sign is placed over no other prompt (a kept array: an empty one made per frame compiles on first use).</summary>
    private static readonly Rect[] NothingAbove = new Rect[1];

    /// <summary>Whether the sign is moved in from an edge of the view it would cross (and off the player's head).</summary>
    public bool keepInView;

    /// <summary>Whether the words stay drawn while their door's prompt is up (a door's number plate), the prompt above them.</summary>
    public bool staysWithPrompt;

    /// <summary>Whether the words are drawn now (not given way to a window or their door's prompt).</summary>
    public bool IsShown => IsActiveAndEnabled && group is not { Alpha: 0f };

    private WalkMap? room;
    private InteractiveItem? door;
    private CanvasGroup? group;

    protected override void OnEnable()
    {
        room = SceneObject.GetComponentInParent<WalkMap>();
        door = SceneObject.GetComponentInParent<InteractiveItem>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Above the figures (the page's order may have changed since), hidden under a window or its door's prompt, inside the view.</summary>
    private void Refresh()
    {
        PromptLayer.Raise(SceneObject);
        group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var hidden = (!staysWithPrompt && door is { IsBtnShown: true }) || (room != null && UnderAWindow(room));
        group.Alpha = hidden ? 0f : 1f;
        if (hidden || room?.View is not { } view || RectTransform is not { } sign)
            return;
        var player = room.GetPlayer();
        if (!keepInView)
        {
            var teller = GameManager.inst?.avgPlayer?.storyTeller as StoryTellerUI;
            var told = RoomDisplayAside.IsLineTold ? teller?.RoomLineBox : null;
            // A door's words give way to its prompt, so they can stand where a line's box leaves room whether one is
            // told or not; words without a prompt of their own keep their place over the door's prompt until one is.
            // Reckoned while the hero is shown: a line's box stands lower over a hidden hero, for its line alone.
            var coming = PromptPlacement.HeroArea(player) is { } hero ? teller?.RoomLineBoxFor(hero) : null;
            var under = door != null ? Lower(LowestLineBox(coming), told) : told;
            PromptPlacement.PlaceClear(sign, view.WorldRect, under, told, PromptPlacement.DrawnHero(player));
            return;
        }
        Rect? figure = player is { SceneObject.ActiveInHierarchy: true } ? player.RectTransform.WorldRect : null;
        var drawn = PromptPlacement.HeroArea(player);
        PromptPlacement.Place(sign, view.WorldRect, figure, drawn, NothingAbove, 0);
    }

    /// <summary>
    /// The box at the lowest place it has stood at for these words: it rises and sinks a pixel with the hero's
    /// pose, and words following it would shiver with his breath and move as a line comes.
    /// </summary>
    private Rect? LowestLineBox(Rect? box)
    {
        if (box is not { } now)
            return lowestLineBox;
        if (lowestLineBox is not { } lowest || now.YMin < lowest.YMin)
            lowestLineBox = now;
        return lowestLineBox;
    }

    private Rect? lowestLineBox;

    /// <summary>The lower of the places of a line's box to come and told (either may be none).</summary>
    private static Rect? Lower(Rect? coming, Rect? told) =>
        coming is { } box && (told is not { } shown || box.YMin <= shown.YMin) ? coming : told;

    /// <summary>Whether an open window of the room lies over the sign where it stands.</summary>
    private bool UnderAWindow(WalkMap room)
    {
        if (room.OpenedWindows.Count == 0)
            return false;
        if (RectTransform is not { } sign)
            return true;
        var at = sign.WorldRect;
        foreach (var window in room.OpenedWindows)
        {
            if (window.RectTransform is not { } area || area.WorldRect.Overlaps(at))
                return true;
        }
        return false;
    }
}
