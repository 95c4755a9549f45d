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
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// The classroom scare: mocking words rise one after another to the chorus, the black figure lunges with a
/// scream, a red word swells, the room goes dark and the hero speaks the closing line; then the room's state
/// moves on. The scene never finishes its play: the room's own gameplay takes over from the state it writes. Its
/// button looks at the board: while the words rise the hero says to wait, afterwards the closing line again.
/// </summary>
public sealed class ClassRoomBlackWord : GameContent
{
    /// <summary>The closing line; a localisation key.</summary>
    public const string Lang_2 = "已经拿到卷子并且签好澄音父亲的名字了，把卷子交给她吧";

    /// <summary>The animator bool of the figure's attack.</summary>
    public const string IsZhuaKuang = "IsZhuaKuang";

    public AudioClip? chaoXiaoClip;
    public AudioClip? jianJiaoClip;
    public List<Label?> textList = new();
    public Label? finalText;
    public Image? blackBg;
    public Image? blackMask;
    public IGameFigure? black;

    /// <summary>The closing line spoken at the end.</summary>
    [TextKey]
    public string closingLine = Lang_2;

    /// <summary>The room's state, set to <see cref="roomStateValue"/> at the end.</summary>
    public string roomStateKey = "WMC3S3R1RoomState";

    public float roomStateValue = 3f;

    /// <summary>Looks at the board; the hero answers with <see cref="waitLine"/> or, once over, the closing line.</summary>
    public Button? lookBtn;

    /// <summary>Said at the button while the scare still plays; a localisation key.</summary>
    [TextKey]
    public string waitLine = "";

    private Routine? answering;
    private bool sceneSpeaking;
    private bool over;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (lookBtn != null)
        {
            lookBtn.OnClick.RemoveListener(OnLook);
            lookBtn.OnClick.AddListener(OnLook);
        }
        StartRoutine(CorPlay());
    }

    /// <summary>One answer at a time, and none over the scene's own closing line.</summary>
    private void OnLook()
    {
        if (sceneSpeaking || answering is { IsDone: false })
            return;
        var line = over || string.IsNullOrWhiteSpace(waitLine) ? closingLine : waitLine;
        answering = StartRoutine(GameStory.CorPlayLine(line));
    }

    /// <summary>Puts the scene in its starting look.</summary>
    public void ResetView()
    {
        foreach (var text in textList)
        {
            if (text == null)
                continue;
            text.Color = new Color(0f, 0f, 0f, 0f);
            text.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        if (finalText != null)
        {
            finalText.Color = new Color(0.8f, 0f, 0f, 0f);
            finalText.RectTransform.LocalScale = Vector3.Zero;
            finalText.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        if (blackMask != null)
            blackMask.Color = new Color(0f, 0f, 0f, 0f);
        if (blackBg != null)
            blackBg.Color = new Color(0f, 0f, 0f, 0f);
    }

    public IEnumerator CorPlay()
    {
        var count = Math.Max(1, textList.Count);
        var gap = (chaoXiaoClip?.Length ?? 0f) / count;
        if (chaoXiaoClip != null)
            SoundPlayer.instance?.PlaySound(chaoXiaoClip);
        blackBg?.FadeTo(0.5f, 4f);

        foreach (var text in textList)
        {
            if (text == null)
                continue;
            ElementPlacement.MoveAside(text.RectTransform, new Vector2(0f, 1.5f), gap, Ease.OutQuad);
            text.FadeTo(1f, gap).WithEase(Ease.OutQuad);
            yield return CorUtil.WaitTime(gap);
            Shake(text.RectTransform);
        }

        black?.Animator?.SetBool(IsZhuaKuang, true);
        if (jianJiaoClip != null)
            SoundPlayer.instance?.PlaySound(jianJiaoClip);
        yield return CorUtil.WaitTime(2f);

        if (finalText != null)
        {
            finalText.FadeTo(1f, 0.5f).WithEase(Ease.OutQuad);
            finalText.RectTransform.ScaleTo(1.5f, 1.5f).WithEase(Ease.OutQuad);
            Shake(finalText.RectTransform);
        }
        yield return CorUtil.WaitTime(2f);
        finalText?.RectTransform.ScaleTo(1f, 0.3f).WithEase(Ease.InExpo);
        yield return CorUtil.WaitTime(1f);

        blackMask?.FadeTo(1f, 0.3f);
        yield return CorUtil.WaitTime(0.6f);

        foreach (var text in textList)
            text?.SceneObject.SetActive(false);
        black?.SceneObject.SetActive(false);
        finalText?.SceneObject.SetActive(false);
        blackMask?.FadeTo(1f, 1f);
        yield return CorUtil.WaitTime(1f);

        blackBg?.SceneObject.SetActive(false);
        blackMask?.SceneObject.SetActive(false);
        yield return CorUtil.WaitTime(1f);

        while (answering is { IsDone: false })
            yield return null;
        sceneSpeaking = true;
        yield return GameStory.CorPlayLine(closingLine);
        sceneSpeaking = false;
        over = true;
        _playerData?.SetFloat(roomStateKey, roomStateValue);
    }

    // The words keep trembling for as long as the scene is up.
    private static void Shake(RectTransform rect) =>
        rect.ShakeAnchored(1f, 20f, 10, 90f).WithLoops(-1, LoopMode.Yoyo);
}
