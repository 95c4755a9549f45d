using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;

namespace MistyHarbour.MiniGames.Timing;

/// <summary>
/// The one-press drum test the drum games share: each attempt draws the detection band's size and the ring's
/// pulse time, the ring pulses between a little outside the band and a little inside it for ever, and the one
/// press of the attempt hits when the ring's width lies within the band. The press is judged on the ring as it
/// was last drawn: a pointer strikes as it goes down (the drum's button acts on the press), and Enter, Space and
/// E are read before this frame's tweens move the ring on. The drum takes the keyboard's focus when an attempt
/// begins, so Enter or Space strike it at once; a pointer press leaves the focus to the mouse. Each press is
/// answered in words (hit or miss), and the count line says how many hits are done of those needed.
/// </summary>
public abstract class DrumGameBase : GameContent
{
    public Button? btn;
    public SceneObject? txtTip;
    public RectTransform? rectDetection;
    public RectTransform? rectBreath;
    public AudioClip? clip;
    public SceneObject? effect;

    /// <summary>The line that answers a press, and its texts for a hit and a miss (empty: none).</summary>
    public Label? txtResult;
    [TextKey]
    public string hitText = "";
    [TextKey]
    public string missText = "";

    /// <summary>The line that counts the hits: its text takes the hits done and the hits needed.</summary>
    public Label? txtCount;
    [TextKey]
    public string countText = "";

    /// <summary>The band picture's size, and the band's inner and outer sizes within that picture.</summary>
    public float dectionImageSize = 524f;
    public float dectionMinSize = 350f;
    public float dectionMaxSize = 580f;

    /// <summary>The pulse's range: x times the band's inner size (smallest ring), y times its outer size (largest).</summary>
    public Vector2 offset = new(0.8f, 1.15f);

    /// <summary>The range of the band picture's random size.</summary>
    public Vector2 randomDetectionSize = new(400f, 600f);

    /// <summary>Per attempt kind (ghost or level), the range of the random pulse time in seconds.</summary>
    public Vector2[] randomBreathSpeed = [];

    public bool isClicked;
    public float minSize;
    public float maxSize;

    private bool offerFocus;

    /// <summary>The pulse time of the running attempt, in seconds.</summary>
    public float PulseSeconds { get; private set; }

    /// <summary>Starts a fresh attempt with the pulse range at <paramref name="speedIndex"/> (kept to the list).</summary>
    protected void BeginAttempt(int speedIndex)
    {
        isClicked = false;
        offerFocus = true;
        effect?.SetActive(false);
        txtTip?.SetActive(true);
        txtResult?.SceneObject.SetActive(false);
        var size = Draw(randomDetectionSize);
        PulseSeconds = Draw(PulseRange(speedIndex));
        minSize = dectionMinSize * size / dectionImageSize;
        maxSize = dectionMaxSize * size / dectionImageSize;
        if (rectDetection != null)
            rectDetection.SizeDelta = new Vector2(size, size);
        if (rectBreath == null)
            return;
        Tweens.Kill(rectBreath);
        rectBreath.SizeDelta = new Vector2(offset.Y * maxSize);
        rectBreath.SizeDeltaTo(new Vector2(offset.X * minSize), PulseSeconds).WithLoops(-1, LoopMode.Yoyo);
    }

    /// <summary>The attempt's press, as the drum's button, Enter, Space or E give it.</summary>
    public abstract void OnClickKey();

    protected override void Update()
    {
        // E strikes the drum as it does in the room the drum stands in.
        if (!isClicked && Input.GetKeyDown(Key.E) && btn is { } drum && drum.IsInteractable() && drum.SceneObject.ActiveInHierarchy)
            OnClickKey();
        if (!offerFocus || btn == null)
            return;
        var focus = KeyboardFocus.Current;
        if (Input.GetPointerButtonDown(PointerButton.Left) || focus.Focused == btn)
        {
            offerFocus = false;
            return;
        }
        if (focus.Focused == null && !focus.IsHeld && KeyboardFocus.IsReachable(btn))
        {
            focus.SetFocus(btn);
            offerFocus = false;
        }
    }

    /// <summary>Whether a ring of <paramref name="width"/> lies in the band; both edges count.</summary>
    public bool IsInBand(float width) => minSize <= width && width <= maxSize;

    /// <summary>The attempt's one press: stops the ring and tells whether it hit; none when the attempt was already pressed.</summary>
    protected bool? Press()
    {
        if (isClicked)
            return null;
        isClicked = true;
        if (rectBreath != null)
            Tweens.Kill(rectBreath);
        txtTip?.SetActive(false);
        SoundPlayer.instance?.PlaySound(clip);
        var hit = IsInBand(rectBreath?.SizeDelta.X ?? 0f);
        if (txtResult != null && !string.IsNullOrWhiteSpace(hit ? hitText : missText))
        {
            txtResult.SceneObject.SetActive(true);
            txtResult.Localize(hit ? hitText : missText);
        }
        return hit;
    }

    /// <summary>Shows the hits done of those needed on the count line.</summary>
    protected void ShowCount(int done, int needed)
    {
        if (txtCount == null || string.IsNullOrWhiteSpace(countText))
            return;
        txtCount.Localize(countText, done.ToString(System.Globalization.CultureInfo.InvariantCulture),
            needed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private Vector2 PulseRange(int index)
    {
        if (randomBreathSpeed.Length == 0)
        {
            MGLogger.LogError(Name + ": randomBreathSpeed 为空，鼓点用 1 秒");
            return Vector2.One;
        }
        if (index < 0 || index >= randomBreathSpeed.Length)
        {
            var kept = Math.Clamp(index, 0, randomBreathSpeed.Length - 1);
            MGLogger.LogError(Name + ": randomBreathSpeed 下标 " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " 越界，改用 " + kept.ToString(System.Globalization.CultureInfo.InvariantCulture));
            index = kept;
        }
        return randomBreathSpeed[index];
    }

    private static float Draw(Vector2 range) => range.X + (range.Y - range.X) * RandomSource.Value;
}
