using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using MV.Avg;

namespace MistyHarbour.MiniGames.Breath;

/// <summary>
/// What the hiding games share: the breath bar that falls while the breath is held and refills while the player
/// breathes, the danger bar with its blood tint, the hold button and the key S, and the panting sound.
/// </summary>
public abstract class HoldBreathGame : GameContent
{
    /// <summary>The key that holds the breath while it is down.</summary>
    public const Key HoldKey = Key.S;

    public Slider? breathSlider;
    public float breathSpeed = 1f;
    public Slider? dangerSlider;
    public float dangerSpeed = 1f;
    public SceneObject? holdBreathImage;
    public SceneObject? breathingImage;
    public TapItem? holdBreathBtn;

    /// <summary>Tinted from clear to opaque white as danger rises.</summary>
    public Graphic? bloodEffect;

    /// <summary>Panting, looped while the breath bar refills.</summary>
    public AudioClip? breathSound;

    private bool isHoldingBreath;
    private bool isChocked;
    private bool isFound;
    private SoundData? breathSoundData;

    public bool IsHoldingBreath => isHoldingBreath;

    public bool IsChocked => isChocked;

    public bool IsFound => isFound;

    public float Breath => breathSlider?.Value ?? 0f;

    public float Danger => dangerSlider?.Value ?? 0f;

    public void OnPointerDown(TapItem item, PointerEventData e) => SetHolding(true);

    public void OnPointerUp(TapItem item, PointerEventData e) => SetHolding(false);

    /// <summary>A fresh play: breathing, full breath, no danger, the blood clear and the hold button bound.</summary>
    protected void ResetBreath()
    {
        SetHolding(false);
        isChocked = false;
        isFound = false;
        if (breathSlider != null)
            breathSlider.Value = 1f;
        if (dangerSlider != null)
            dangerSlider.Value = dangerSlider.MinValue;
        if (bloodEffect != null)
            bloodEffect.Color = Tint(0f);
        if (holdBreathBtn != null)
        {
            holdBreathBtn.onPointerUp = OnPointerUp;
            holdBreathBtn.onPointerDown = OnPointerDown;
        }
    }

    /// <summary>The key S pressed this frame holds the breath and released this frame lets it go, while the figure lives.</summary>
    protected void HandleHoldKey(IGameFigure? figure)
    {
        if (figure == null || figure.IsDead)
            return;
        if (Input.GetKeyDown(HoldKey))
            SetHolding(true);
        else if (Input.GetKeyUp(HoldKey))
            SetHolding(false);
    }

    /// <summary>A key S already held as the game starts (pressed while its warning was still up) holds the breath.</summary>
    protected void TakeHeldKey()
    {
        if (Input.GetKey(HoldKey))
            SetHolding(true);
    }

    /// <summary>One frame of held breath: the panting stops and the bar falls; true when it has run out now.</summary>
    protected bool HoldStep()
    {
        StopPanting();
        if (breathSlider == null)
            return false;
        breathSlider.Value -= breathSpeed * TimedWaits.WaitStep;
        if (breathSlider.Value > 0f)
            return false;
        Log.Info("憋死");
        isChocked = true;
        return true;
    }

    /// <summary>One frame of breathing: the bar refills, with panting while it is below full.</summary>
    protected void BreatheStep()
    {
        if (breathSlider == null)
            return;
        breathSlider.Value += breathSpeed * TimedWaits.WaitStep;
        if (breathSlider.Value < 1f)
        {
            if (breathSoundData == null || breathSoundData.audioSource.IsDestroyed)
                breathSoundData = SoundPlayer.instance?.PlayTraceableSound(breathSound, true);
        }
        else
        {
            StopPanting();
        }
    }

    /// <summary>One frame of danger: the bar rises and the blood follows; true when the player is found now.</summary>
    protected bool DangerStep()
    {
        if (dangerSlider == null)
            return false;
        dangerSlider.Value += DangerRate * TimedWaits.WaitStep;
        var span = dangerSlider.MaxValue - dangerSlider.MinValue;
        if (bloodEffect != null)
            bloodEffect.Color = Tint(span > 0f ? Math.Clamp((dangerSlider.Value - dangerSlider.MinValue) / span, 0f, 1f) : 1f);
        if (dangerSlider.Value < dangerSlider.MaxValue)
            return false;
        Log.Info("被发现");
        isFound = true;
        return true;
    }

    protected void StopPanting()
    {
        if (breathSoundData != null)
            SoundPlayer.instance?.StopTraceableSound(breathSoundData);
        breathSoundData = null;
    }

    protected override void OnDisable() => StopPanting();

    /// <summary>White at the given opacity: the blood's tint.</summary>
    private static Color Tint(float alpha) => new(1f, 1f, 1f, alpha);

    /// <summary>How fast the danger rises a second while it rises.</summary>
    protected virtual float DangerRate => dangerSpeed;

    /// <summary>Whether the lungs (held or breathing) are shown as the breath goes; false once the screen has gone.</summary>
    protected virtual bool ShowsLungs => true;

    private void SetHolding(bool holding)
    {
        isHoldingBreath = holding;
        holdBreathImage?.SetActive(holding && ShowsLungs);
        breathingImage?.SetActive(!holding && ShowsLungs);
    }
}
