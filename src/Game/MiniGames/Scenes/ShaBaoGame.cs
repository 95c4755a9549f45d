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

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// A sandbag thrown at a knob that falls: with a sandbag held, the throw plays, the room gets the authored map
/// events and the play finishes; without one, the line says so and the window stays open. Its button throws
/// again (a try once a sandbag is fetched).
/// </summary>
public sealed class ShaBaoGame : GameContent
{
    public IGameRoom? walkMap;

    /// <summary>What the sandbag knocks down.</summary>
    public RectTransform? yuanniu;

    /// <summary>The sandbag, carrying its image.</summary>
    public Image? shabao;

    /// <summary>The sandbag's scale at the throw's start (x) and end (y).</summary>
    public Vector2 scaleRange = new(1f, 0.5f);

    public float delayTime = 0.3f;
    public float animationTime = 0.6f;
    public float fallingPosY = -300f;
    public float fallingTime = 0.5f;
    public AudioClip? noiseClip;

    /// <summary>Played as the knob comes down, while <see cref="GameContent.solvedMark"/> says so.</summary>
    public AudioClip? finishClip;

    /// <summary>Seconds the fallen knob and its word stay before the window goes.</summary>
    public const float KnockedSeconds = 1f;
    public SceneObject? mask;

    /// <summary>Throws the sandbag again.</summary>
    public Button? throwBtn;

    private Routine? playing;
    private bool knocked;

    /// <summary>[0] the line when there is no sandbag.</summary>
    [TextKey]
    public string[] languageKeys = [];

    /// <summary>Map events queued after the throw.</summary>
    public string content = "";

    public SoundData? noiseSoundData;

    /// <summary>The count of sandbags held.</summary>
    public string sandbagKey = "WMC4S2ShaBao";

    public override string GameName => GameNames.ShaBaoGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (throwBtn != null)
        {
            throwBtn.OnClick.RemoveListener(OnThrow);
            throwBtn.OnClick.AddListener(OnThrow);
        }
        playing = StartRoutine(CorPlay());
    }

    /// <summary>A press while a throw plays waits for it; after, the throw is tried again.</summary>
    private void OnThrow()
    {
        if (knocked || playing is { IsDone: false })
            return;
        playing = StartRoutine(CorPlay());
    }

    public IEnumerator CorPlay()
    {
        mask?.SetActive(true);
        var held = _playerData?.GetFloat(sandbagKey) ?? 0f;
        if (Mathf.Approximately(held, 0f))
        {
            yield return GameStory.CorPlayLine(languageKeys.Length > 0 ? languageKeys[0] : null);
        }
        else
        {
            shabao?.FadeTo(1f, 0.4f);
            yield return TimedWaits.WaitForSeconds(delayTime);
            if (shabao != null)
            {
                var bag = shabao.RectTransform;
                bag.LocalScale = new Vector3(scaleRange.X, scaleRange.X, 1f);
                bag.ScaleTo(scaleRange.Y, animationTime);
                if (yuanniu != null)
                    bag.MoveLocal(yuanniu.LocalPosition, animationTime);
            }
            yield return TimedWaits.WaitForSeconds(animationTime);
            shabao?.SceneObject.SetActive(false);
            yuanniu?.MoveLocalY(fallingPosY, fallingTime);
            yield return TimedWaits.WaitForSeconds(fallingTime);
            knocked = true;
            ShowSolved(finishClip);
            yield return CorHoldClose(KnockedSeconds);
            walkMap?.AddMapEvent(content);
            _onFinish?.Invoke(null);
        }
        mask?.SetActive(false);
        yield return null;
    }
}
