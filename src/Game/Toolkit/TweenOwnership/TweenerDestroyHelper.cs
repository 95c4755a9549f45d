using Loom;
using Loom.Tweening;

namespace MistyHarbour.Toolkit.TweenOwnership;

/// <summary>Ties tweens to the scene object they belong to: recorded tweens die with it (see <see cref="TweenerHolder"/>).</summary>
public static class TweenerDestroyHelper
{
    /// <summary>Records a tween on the object, adding its holder when needed; a missing tween records nothing.</summary>
    public static void Record(SceneObject sceneObject, Tween? tween, Action? finish = null)
    {
        if (tween == null)
            return;
        if (tween is Sequence sequence)
        {
            Record(sceneObject, sequence, finish);
            return;
        }
        HolderOf(sceneObject).Setup(tween, finish);
    }

    public static void Record(SceneObject sceneObject, Sequence? sequence, Action? finish = null)
    {
        if (sequence == null)
            return;
        HolderOf(sceneObject).Setup(sequence, finish);
    }

    /// <summary>Whether a tween or sequence recorded on the object plays; false when it has no holder.</summary>
    public static bool IsTweening(SceneObject sceneObject) =>
        sceneObject.GetComponent<TweenerHolder>()?.IsTweening() ?? false;

    /// <summary>Kills the playing recorded tweens of the object (see <see cref="TweenerHolder.KillTween(bool)"/>); adds no holder.</summary>
    public static void KillTween(SceneObject sceneObject, bool complete = false) =>
        sceneObject.GetComponent<TweenerHolder>()?.KillTween(complete);

    private static TweenerHolder HolderOf(SceneObject sceneObject) =>
        sceneObject.GetComponent<TweenerHolder>() ?? sceneObject.AddComponent<TweenerHolder>();
}
