using System.Collections;
using System.Numerics;
using Loom;
using Loom.Media.Figures;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>One option of a choice list and the store its conditions are read from.</summary>
public sealed class OptionRendererData : RendererData
{
    public OptionData optionData;
    public PlayerData? playerData;

    public OptionRendererData(OptionData optionData, PlayerData? playerData)
    {
        this.optionData = optionData;
        this.playerData = playerData;
    }

    private bool? enabled;

    /// <summary>
    /// Enabled when the enable condition is blank or holds; a condition that fails to evaluate disables. Read
    /// once: the store does not change while a list is shown.
    /// </summary>
    public bool IsEnabled => enabled ??= OptionConditions.Holds(optionData.enableCondition, playerData);

    public bool HasCountDown => optionData.countDownTime > 0;
}

/// <summary>How a choice list reads an option's conditions: blank holds, an evaluation error does not.</summary>
internal static class OptionConditions
{
    public static bool Holds(string? condition, PlayerData? store)
    {
        if (string.IsNullOrWhiteSpace(condition))
            return true;
        return store != null && store.TryEval(condition, out var result) && result;
    }
}

/// <summary>
/// One shown option: its text, its picture, its countdown (the mask over the time gone, the bar of the time left
/// and the seconds left, the clock) and its button.
/// </summary>
public sealed class OptionRenderer : ItemRenderer<OptionRendererData>, IButtonHolder
{
    private static readonly float[] KnockMarks = [0.5f, 0.25f, 0.1f];

    /// <summary>The seconds left of a timed option, "{0}" the whole seconds.</summary>
    [TextKey]
    public const string SecondsLeftKey = "选项-剩余秒数";

    public Button? button;
    public Label? optionText;
    public AspectCutImage? optionImage;
    public Image? countDownMask;
    public Color maskColor = new(0, 0, 0, 0.35f);
    public Color disableColor = new(0, 0, 0, 0.6f);
    public UIFigure? clock;
    public string knockAnim = "knock";
    public SceneObject? disableMark;
    /// <summary>The time left, shrinking towards the option's left edge; shown for an enabled option with a countdown.</summary>
    public Image? countDownBar;
    /// <summary>The whole seconds left; shown with the bar.</summary>
    public Label? countDownText;

    private float elapsed;
    private int shownSeconds = -1;
    private Routine? countDownRoutine;
    private float lastCountDown;

    public Button Button => button ?? throw new InvalidOperationException(Name + " has no button");

    public float CountDown => elapsed;

    public bool IsCountingDown => countDownRoutine is { IsDone: false };

    public override void SetData(OptionRendererData data)
    {
        base.SetData(data);
        var option = data.optionData;
        var enabled = data.IsEnabled;
        if (optionText != null)
        {
            if (AvgPlayer.IsPlayerMode)
                optionText.Localize(option.text);
            else
                optionText.Text = option.text ?? "";
        }
        if (optionImage != null)
            optionImage.SetData(AssetUtil.LoadBackground(option.imagePath, optionImage));
        elapsed = 0;
        lastCountDown = 0;
        clock?.SceneObject.SetActive(enabled && data.HasCountDown);
        countDownBar?.SceneObject.SetActive(enabled && data.HasCountDown);
        countDownText?.SceneObject.SetActive(enabled && data.HasCountDown);
        shownSeconds = -1;
        SetCountDown(0);
        disableMark?.SetActive(!enabled);
        if (!enabled && countDownMask != null)
            countDownMask.Color = maskColor;
        if (button != null)
            button.Interactable = enabled;
    }

    public void CheckStartCountDown()
    {
        StopCountDown();
        if (_data != null && _data.HasCountDown)
            countDownRoutine = StartRoutine(CorCountDown());
        else
            SetCountDown(0);
    }

    public void StopCountDown()
    {
        StopRoutine(countDownRoutine);
        countDownRoutine = null;
    }

    public IEnumerator CorCountDown()
    {
        var data = _data!;
        var limit = data.optionData.countDownTime;
        if (button != null)
            button.Interactable = data.IsEnabled;
        elapsed = 0;
        while (true)
        {
            if (elapsed >= limit)
            {
                if (button != null)
                    button.Interactable = false;
                yield break;
            }
            elapsed += TimedWaits.WaitStep;
            SetCountDown(elapsed / limit);
            yield return null;
        }
    }

    /// <summary>The list's time is up: the option's time reads all gone and its button takes no click.</summary>
    public void ShowTimeUp()
    {
        if (button != null)
            button.Interactable = false;
        if (_data is not { HasCountDown: true })
            return;
        elapsed = _data.optionData.countDownTime;
        SetCountDown(1f);
    }

    /// <summary>Knocks the clock at 50 %, 25 % and 10 % of the time passed, colours and sizes the mask.</summary>
    public void SetCountDown(float elapsedFraction)
    {
        if (clock != null && KnockMarks.Any(mark => elapsedFraction >= mark && lastCountDown < mark))
            clock.Figure.SetAnimation(0, knockAnim, false);
        lastCountDown = elapsedFraction;
        var limit = _data?.optionData.countDownTime ?? 0;
        var e = limit > 0 ? elapsed / limit : 0;
        ShowTimeLeft(limit, e);
        if (countDownMask == null)
            return;
        countDownMask.Color = elapsedFraction < 1 ? maskColor : disableColor;
        var rect = countDownMask.RectTransform;
        rect.AnchorMin = e < 0 ? new Vector2(1, 0) : new Vector2(1 - Math.Min(e, 1), 0);
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>The whole seconds left of the countdown (rounded up); none for an option without one.</summary>
    public int? SecondsLeft
    {
        get
        {
            var limit = _data?.optionData.countDownTime ?? 0;
            return limit > 0 ? (int)MathF.Ceiling(Math.Max(limit - elapsed, 0f)) : null;
        }
    }

    /// <summary>The bar keeps the part of the time left, from the left edge; the label the seconds left.</summary>
    private void ShowTimeLeft(float limit, float elapsedPart)
    {
        if (countDownBar != null)
        {
            var rect = countDownBar.RectTransform;
            var left = limit > 0 ? Math.Clamp(1 - elapsedPart, 0, 1) : 0;
            rect.AnchorMax = new Vector2(left, rect.AnchorMax.Y);
        }
        if (countDownText == null || SecondsLeft is not { } seconds || seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        countDownText.Localize(SecondsLeftKey, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Unload()
    {
        if (optionImage != null)
            AssetUtil.Unload(optionImage);
    }
}
