using Loom;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// While the story tells a line over the room, the room's own furniture on the screen stands aside: the status
/// display, the heartbeat, the bag button and the buttons the room keeps on the screen (the hall's drum, the guest
/// rooms' switch) are neither drawn nor hit until the story is done, so the dialogue box, its name plate and its
/// controls are all there is over the room. Whether each is there at all stays its owner's; this only fades it,
/// through a group of its own.
/// </summary>
public sealed class RoomDisplayAside(WalkGame walk)
{
    private readonly Dictionary<SceneObject, CanvasGroup> faded = new();

    /// <summary>The groups this added to pieces that had none: still its own to drive after they are shown again.</summary>
    private readonly HashSet<CanvasGroup> own = new();

    /// <summary>Whether the furniture stands aside now.</summary>
    public bool IsAside { get; private set; }

    /// <summary>Whether the story's screen is up over the page.</summary>
    public static bool IsLineTold => GameManager.inst?.avgPlayer is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true };

    /// <summary>Puts the furniture aside while a line is told and back once it is not.</summary>
    public void Refresh()
    {
        var told = IsLineTold && walk.SceneObject.ActiveInHierarchy;
        if (told == IsAside)
            return;
        if (!told)
        {
            Restore();
            return;
        }
        IsAside = true;
        foreach (var piece in Pieces())
            Fade(piece, true);
    }

    /// <summary>Everything is shown again (the walk ends).</summary>
    public void Restore()
    {
        foreach (var piece in faded.Keys.ToList())
            Fade(piece, false);
        faded.Clear();
        own.RemoveWhere(group => group.IsDestroyed);
        IsAside = false;
    }

    private void Fade(SceneObject piece, bool aside)
    {
        if (piece.IsDestroyed)
            return;
        if (aside)
        {
            var group = piece.GetComponent<CanvasGroup>();
            if (group == null)
            {
                group = piece.AddComponent<CanvasGroup>();
                own.Add(group);
            }
            else if (!own.Contains(group))
                return; // a group someone else drives is theirs to keep
            faded[piece] = group;
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        else if (faded.TryGetValue(piece, out var group) && !group.IsDestroyed)
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>The page's status display, heartbeat and bag button, and the room's buttons outside its walk line and windows.</summary>
    public IEnumerable<SceneObject> Pieces()
    {
        if (walk.playerStateDisplayer is { IsDestroyed: false } state)
            yield return state.SceneObject;
        if (walk.heartBeatCtrl is { IsDestroyed: false } heart)
            yield return heart.SceneObject;
        if (walk.bagBtn is { IsDestroyed: false } bag)
            yield return bag.SceneObject;
        if (walk.CurMap is not { IsDestroyed: false } map)
            yield break;
        var content = map.content?.SceneObject;
        foreach (var button in map.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var target = button.SceneObject;
            if (content != null && IsWithin(target, content) || target.GetComponentInParent<WalkGameWindow>(includeInactive: true) != null)
                continue;
            yield return target;
        }
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var o = inner; o != null; o = o.Parent)
        {
            if (o == outer)
                return true;
        }
        return false;
    }
}
