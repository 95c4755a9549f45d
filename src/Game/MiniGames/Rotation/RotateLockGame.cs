using System.Collections;
using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// A safe's dial carrying two discs behind it: the dial follows the pointer a few degrees per event, pushes the
/// discs once it catches up with them, and the safe opens when the dial and both discs stand at their targets.
/// </summary>
public sealed class RotateLockGame : GameContent
{
    public TouchItem? rotator;
    public float toleranceDegree = 10f;
    public AudioClip? finishClip;

    /// <summary>Condition over the player state; blank or true plays the three hint lines first.</summary>
    public string playNoticeJudge = "";

    /// <summary>The dial's rect first, then the discs, each carried by the one before it.</summary>
    public List<RectTransform> lockList = new();

    /// <summary>The target angle of each element of <see cref="lockList"/>, in order.</summary>
    public List<float> targetDegrees = new();

    [TextKey]
    public string lang_start1 = "";
    [TextKey]
    public string lang_start2 = "";
    [TextKey]
    public string lang_start3 = "";
    public float maxRotateDegree = 10f;

    private float lastDragDegree;
    private bool isSuccess;
    private Routine? play;

    public override string GameName => GameNames.RotateLockGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorPlay());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    /// <summary>The angles of the dial and the discs, in list order.</summary>
    public float[] Angles() => lockList.Select(l => l.LocalRotationZ).ToArray();

    private IEnumerator CorPlay()
    {
        if (string.IsNullOrWhiteSpace(playNoticeJudge) || (_playerData?.Eval(playNoticeJudge) ?? false))
        {
            yield return GameStory.CorPlayLine(lang_start1);
            yield return GameStory.CorPlayLine(lang_start2);
            yield return GameStory.CorPlayLine(lang_start3);
        }
        if (rotator == null)
        {
            MGLogger.LogError("RotateLockGame " + SceneObject.Name + ": no dial; the safe cannot be opened");
            yield break;
        }
        rotator.Transform.LocalRotationZ = 0f;
        isSuccess = false;
        rotator.onDrag = OnItemDrag;
        rotator.onEndDrag = (_, _) => CheckSuccess();
        yield return CorUtil.WaitUntil(() => isSuccess);
        MGLogger.Log("RotateLockGame Finish");
        yield return CorFinish(finishClip, -1f);
    }

    private bool TryPointerAngle(PointerEventData e, out float angle)
    {
        angle = 0f;
        if (rotator?.Transform.Parent is not RectTransform parent || !parent.ScreenPointToLocal(e.Position, out var local))
            return false;
        angle = DialRules.PointerAngle(local);
        return true;
    }

    private void OnItemDrag(TouchItem dial, PointerEventData e)
    {
        if (!TryPointerAngle(e, out var pointer))
            return;
        if (DialRules.Turn(lastDragDegree, pointer, maxRotateDegree) is { } turn)
        {
            var old = dial.Transform.LocalRotationZ;
            var now = old + turn;
            dial.Transform.LocalRotationZ = now;
            var angles = Angles();
            DialRules.Carry(angles, old, now);
            for (var i = 1; i < lockList.Count; i++)
                lockList[i].LocalRotationZ = angles[i];
        }
        lastDragDegree = pointer;
    }

    private void CheckSuccess()
    {
        if (DialRules.IsOpen(Angles(), targetDegrees, toleranceDegree))
            isSuccess = true;
    }
}
