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

/// <summary>One shown option: its text, its picture, its countdown mask and clock, and its button.</summary>
public sealed class OptionRenderer : ItemRenderer<OptionRendererData>, IButtonHolder
{
    private static readonly float[] KnockMarks = [0.5f, 0.25f, 0.1f];

    public Button? button;
    public Label? optionText;
    public AspectCutImage? optionImage;
    public Image? countDownMask;
    public Color maskColor = new(0, 0, 0, 0.35f);
    public Color disableColor = new(0, 0, 0, 0.6f);
    public UIFigure? clock;
    public string knockAnim = "knock";
    public SceneObject? disableMark;

    private float elapsed;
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
            elapsed += MiniGameUtil.WaitStep;
            SetCountDown(elapsed / limit);
            yield return null;
        }
    }

    /// <summary>Knocks the clock at 50 %, 25 % and 10 % of the time passed, colours and sizes the mask.</summary>
    public void SetCountDown(float elapsedFraction)
    {
        if (clock != null && KnockMarks.Any(mark => elapsedFraction >= mark && lastCountDown < mark))
            clock.Figure.SetAnimation(0, knockAnim, false);
        lastCountDown = elapsedFraction;
        if (countDownMask == null)
            return;
        countDownMask.Color = elapsedFraction < 1 ? maskColor : disableColor;
        var limit = _data?.optionData.countDownTime ?? 0;
        var e = limit > 0 ? elapsed / limit : 0;
        var rect = countDownMask.RectTransform;
        rect.AnchorMin = e < 0 ? new Vector2(1, 0) : new Vector2(1 - Math.Min(e, 1), 0);
        rect.SizeDelta = Vector2.Zero;
    }

    public void Unload()
    {
        if (optionImage != null)
            AssetUtil.Unload(optionImage);
    }
}
