using System.Collections;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The flat's owner as the stealth patrol moves her: shown or hidden at a place, turned to the hero, walked to a
/// point in a given time or stopped, sent out by the inner door, and her lines spoken as her role.
/// </summary>
internal sealed class FlatOwner(SneakIn patrol)
{
    /// <summary>Walks her to <paramref name="target"/> in <paramref name="walkTime"/> seconds; none: she stands.</summary>
    public void WalkTo(RectTransform? target, float walkTime) => patrol.SetBcmyMoveTarget(target, walkTime);

    /// <summary>Takes away her walk target.</summary>
    public void StopWalking() => WalkTo(null, -1f);

    public void Stand() => patrol.bcmy?.Stand();

    public void ShowAt(RectTransform? place) => Place(place, true);

    public void HideAt(RectTransform? place) => Place(place, false);

    public void FaceTo(Player? hero)
    {
        if (patrol.bcmy != null && hero != null)
            patrol.bcmy.FaceTo(hero.Visual);
    }

    /// <summary>Her line, spoken as the owner's role.</summary>
    public IEnumerator Line(string line) => GameStory.CorPlayLine(line, patrol.ownerRoleId);

    /// <summary>She walks out by the inner door and is gone (at once where the room has no such door).</summary>
    public IEnumerator CorOutByTheDoor()
    {
        if (patrol.ownerDoor is { } door && patrol.bcmy is { } owner)
        {
            owner.FaceTo(new MapVisual(door));
            WalkTo(door, patrol.doorWalkTime);
            yield return TimedWaits.WaitForSeconds(patrol.doorWalkTime);
            StopWalking();
        }
        HideAt(null);
    }

    private void Place(RectTransform? place, bool shown)
    {
        if (patrol.bcmy is not { } owner)
            return;
        if (place != null)
            owner.Visual.CopyTransform(place);
        owner.SceneObject.SetActive(shown);
    }
}
