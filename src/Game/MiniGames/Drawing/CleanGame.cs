using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>
/// Wiping a misted window: the player rubs over the picture with the painter while a hand follows the finger.
/// When more than <see cref="finishPercent"/> of it is wiped at the moment the finger lifts or leaves, the hand
/// draws back, the closing line is spoken and the game finishes with no result. By keys, the arrows wipe from the
/// middle of the glass (held, they keep wiping), Enter or Space wipe on the spot; the share is checked after each
/// stroke.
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

    /// <summary>Played as the glass comes clear, before its line.</summary>
    public AudioClip? finishClip;

    private bool isFinish;
    private Routine? cor;
    private KeyboardPiece? glass;
    private Vector2 cloth;
    private float heldFor;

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
        cloth = KeyboardFocus.CentreOf(painter.SceneObject);
        glass = KeyCursor.Add(painter.SceneObject, () => Wipe(Vector2.Zero), direction =>
        {
            Wipe(Along(direction) * KeyboardDrag.Step);
            return true;
        });
        while (!isFinish)
            yield return null;
        // The story's line comes next: the keys go on to it.
        KeyCursor.Withdraw();
        MoveHandAside();
        painter.SetImageEnable(false);
        painter.onDrawingCallback = null;
        painter.onStopDrawCallback = null;
        painter.Enabled = false;
        if (clearPixelAfterFinish)
            painter.ClearPixel();
        ShowSolved(finishClip);
        if (!string.IsNullOrWhiteSpace(FinishKeyWord))
            yield return GameStory.CorPlayLine(FinishKeyWord);
        yield return CorFinish(null, 0.5f);
    }

    protected override void Update()
    {
        if (isFinish || glass is not { HasKeyboardFocus: true })
        {
            heldFor = 0f;
            return;
        }
        var held = Vector2.Zero;
        foreach (var (key, direction) in Arrows)
        {
            if (Input.GetKey(key))
                held += Along(direction);
        }
        if (held == Vector2.Zero)
        {
            heldFor = 0f;
            return;
        }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor > KeyboardDrag.HoldDelay)
            Wipe(held * KeyboardDrag.HeldSpeed * Time.UnscaledDeltaTime);
    }

    private static readonly (Key Key, FocusDirection Direction)[] Arrows =
    [
        (Key.Left, FocusDirection.Left), (Key.Right, FocusDirection.Right), (Key.Up, FocusDirection.Up), (Key.Down, FocusDirection.Down),
    ];

    /// <summary>One stroke of the keyboard's cloth, from where it stands by the given screen pixels, kept on the glass.</summary>
    private void Wipe(Vector2 by)
    {
        if (isFinish || customPainter?.target?.RectTransform is not { } rect)
            return;
        var corner = rect.LocalToScreenPoint(rect.Rect.Min);
        var opposite = rect.LocalToScreenPoint(rect.Rect.Max);
        var to = Vector2.Clamp(cloth + by, Vector2.Min(corner, opposite), Vector2.Max(corner, opposite));
        customPainter.PaintStroke(cloth, to);
        cloth = to;
        FollowPoint(to);
        if (customPainter.CheckPaintRecord() > finishPercent)
            isFinish = true;
    }

    private static Vector2 Along(FocusDirection direction) => direction switch
    {
        FocusDirection.Up => new Vector2(0, 1),
        FocusDirection.Down => new Vector2(0, -1),
        FocusDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private void FollowPointer(PointerEventData e) => FollowPoint(e.Position);

    private void FollowPoint(Vector2 screen)
    {
        if (hand?.Parent is not RectTransform parent || !parent.ScreenPointToLocal(screen, out var local))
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
            ElementPlacement.MoveAside(hand, new Vector2(0, -1), 0.5f, Ease.Linear);
    }
}
