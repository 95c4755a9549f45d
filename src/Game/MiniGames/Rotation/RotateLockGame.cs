using System.Collections;
using Loom;
using Loom.Audio;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// A safe's dial carrying two discs behind it: the dial follows the pointer a few degrees per event, pushes the
/// discs once it catches up with them, and the safe opens when the dial and both discs stand at their targets.
/// By keys, the left and right arrows turn the focused dial a step each way (held, it keeps turning up to the next
/// mark reached), and Enter
/// or Space turn it a step clockwise.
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

    /// <summary>Degrees one key turns the dial.</summary>
    public float keyStepDegree = 10f;

    private const float HoldDelay = 0.35f;
    private const float HoldRepeat = 0.06f;

    private float lastDragDegree;
    private float heldFor;
    private float heldRepeat;
    private bool heldAtMark;
    private KeyboardPiece? dialPiece;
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
        dialPiece = KeyCursor.Add(rotator.SceneObject, () => TurnByKey(-1), direction => direction switch
        {
            FocusDirection.Left => TurnByKey(1),
            FocusDirection.Right => TurnByKey(-1),
            _ => false,
        });
        KeyCursor.Offer();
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
            TurnDial(dial.Transform.LocalRotationZ + turn);
        lastDragDegree = pointer;
    }

    /// <summary>Turns the dial a key's step (1 anticlockwise, −1 clockwise), carrying the discs, and judges the safe.</summary>
    public bool TurnByKey(int way)
    {
        if (isSuccess || rotator == null)
            return true;
        TurnDial(rotator.Transform.LocalRotationZ + way * keyStepDegree);
        CheckSuccess();
        return true;
    }

    /// <summary>
    /// An arrow held on the focused dial keeps turning it after a moment, one step per repeat however long a frame
    /// took. A held turn that brings the dial or a disc onto its mark stops there until the arrow is let go, so a
    /// goal is never turned past before the player has seen it reached.
    /// </summary>
    protected override void Update()
    {
        var way = Input.GetKey(Key.Left) ? 1 : Input.GetKey(Key.Right) ? -1 : 0;
        if (way == 0 || dialPiece is not { HasKeyboardFocus: true })
        {
            heldFor = 0f;
            heldRepeat = 0f;
            heldAtMark = false;
            return;
        }
        heldFor += Time.DeltaTime;
        if (heldFor < HoldDelay || heldAtMark)
            return;
        heldRepeat += Time.DeltaTime;
        if (heldRepeat < HoldRepeat)
            return;
        heldRepeat = 0f;
        var before = OnMarks();
        TurnByKey(way);
        heldAtMark = (OnMarks() & ~before) != 0;
    }

    /// <summary>Each element standing on its mark, as bits in list order.</summary>
    private int OnMarks()
    {
        var angles = Angles();
        var bits = 0;
        for (var i = 0; i < targetDegrees.Count && i < angles.Length; i++)
        {
            if (DialRules.IsOpen([angles[i]], [targetDegrees[i]], toleranceDegree))
                bits |= 1 << i;
        }
        return bits;
    }

    private void TurnDial(float now)
    {
        var old = rotator!.Transform.LocalRotationZ;
        rotator.Transform.LocalRotationZ = now;
        var angles = Angles();
        DialRules.Carry(angles, old, now);
        for (var i = 1; i < lockList.Count; i++)
            lockList[i].LocalRotationZ = angles[i];
    }

    private void CheckSuccess()
    {
        if (DialRules.IsOpen(Angles(), targetDegrees, toleranceDegree))
            isSuccess = true;
    }
}
