using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>
/// Wiping a misted window: the player rubs over the picture with the painter while a hand follows the finger.
/// When more than <see cref="finishPercent"/> of it is wiped at the moment the finger lifts or leaves, the hand
/// draws back, the closing line is spoken and the game finishes with no result.
/// </summary>
public sealed class CleanGame : GameContent
{
    public const string DefaultFinishLine = "还是很模糊，不过车长看起来不在里面，先回去和大家说一下吧";

    public CustomPainter? customPainter;
    public float finishPercent = 0.75f;
    public RectTransform? hand;
    public float handFollowDelay = 0.5f;

    /// <summary>The line spoken at the end; blank speaks none.</summary>
    [TextKey]
    public string FinishKeyWord = DefaultFinishLine;

    public bool clearPixelAfterFinish;

    private bool isFinish;
    private Routine? cor;

    public override string GameName => GameNames.CleanGame;

    public bool IsFinish => isFinish;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(cor);
        cor = StartRoutine(CorPlay());
    }

    private IEnumerator CorPlay()
    {
        var painter = customPainter;
        if (painter == null)
        {
            // Nothing can be wiped, so nothing is finished: the player closes the window.
            Log.Error("CleanGame on " + SceneObject.Path + ": no painter; the game cannot be played");
            yield break;
        }
        isFinish = false;
        painter.SetImageEnable(true);
        painter.Enabled = true;
        painter.onDrawingCallback = FollowPointer;
        painter.onStopDrawCallback = OnStopDraw;
        while (!isFinish)
            yield return null;
        MoveHandAside();
        painter.SetImageEnable(false);
        painter.onDrawingCallback = null;
        painter.onStopDrawCallback = null;
        painter.Enabled = false;
        if (clearPixelAfterFinish)
            painter.ClearPixel();
        if (!string.IsNullOrWhiteSpace(FinishKeyWord))
            yield return GameStory.CorPlayLine(FinishKeyWord);
        yield return CorFinish(null, 0.5f);
    }

    private void FollowPointer(PointerEventData e)
    {
        if (hand?.Parent is not RectTransform parent || !parent.ScreenPointToLocal(e.Position, out var local))
            return;
        // Anchored positions count from the hand's anchor, the local point from the parent's pivot.
        var anchor = (hand.AnchorMin - parent.Pivot) * parent.Rect.Size;
        Tweens.Kill(hand);
        hand.MoveAnchored(local - anchor, handFollowDelay);
    }

    private void OnStopDraw(PointerEventData e)
    {
        MoveHandAside();
        if (customPainter != null && customPainter.CheckPaintRecord() > finishPercent)
            isFinish = true;
    }

    private void MoveHandAside()
    {
        if (hand != null)
            MiniGameUtil.MoveAside(hand, new Vector2(0, -1), 0.5f, Ease.Linear);
    }
}
