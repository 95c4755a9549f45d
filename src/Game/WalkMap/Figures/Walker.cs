using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>
/// A figure that walks along the room's horizontal axis: it asks the room's block test before every step and
/// faces left or right by mirroring its rect.
/// </summary>
public class Walker : Component
{
    public float moveSpeed = 10f;

    /// <summary>The interaction prompt above the figure, and its label.</summary>
    public Button? interactiveButton;
    public Label? interactiveText;

    private MapVisual? visual;
    private Func<(float Min, float Max), float, bool>? checkBlock;

    public MapVisual Visual => visual ??= new MapVisual(RectTransform);

    public virtual float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    /// <summary>Stores the room's block test: given the figure's extent and a step, true refuses the step.</summary>
    public virtual void Init(Func<(float Min, float Max), float, bool>? checkBlock) => this.checkBlock = checkBlock;

    public virtual void RefreshMoveSpeedAnimation()
    {
    }

    /// <summary>The length of one step this frame (the frame time already follows the time scale; it counts twice).</summary>
    protected float StepLength => MoveSpeed * MiniGameUtil.WaitStep;

    /// <summary>Turns, then takes one step unless the block test refuses it; false when refused.</summary>
    public virtual bool WalkTowards(bool isRight)
    {
        Visual.Dir = isRight;
        var step = isRight ? StepLength : -StepLength;
        if (checkBlock != null && checkBlock(Visual.Bound, step))
            return false;
        Visual.PosX += step;
        return true;
    }

    public virtual void Stand()
    {
    }

    public virtual void UpdateLogic()
    {
    }

    /// <summary>One step towards a position; stands once within one step of it.</summary>
    public void WalkTo(float targetPos)
    {
        var step = StepLength;
        var distance = targetPos - Visual.PosX;
        if (distance > step)
            WalkTowards(true);
        else if (distance < -step)
            WalkTowards(false);
        else
            Stand();
    }

    public float GetDistance(float targetPos) => MathF.Abs(targetPos - Visual.PosX);

    public float GetWalkToTime(float targetPos) => GetDistance(targetPos) / MoveSpeed;

    /// <summary>Shows the prompt with the item's text for items that ask for it on the player; else hides it.</summary>
    public void ShowInteractiveButton(InteractiveData? data)
    {
        if (interactiveButton == null)
            return;
        var show = data is { interactiveType: InteractiveType.ShowBtnOnPlayer };
        if (show && interactiveText != null)
            interactiveText.Text = MV.Avg.LocalizationMgr.GetText(data!.interactiveText) ?? data.interactiveText;
        interactiveButton.SceneObject.SetActive(show);
    }
}
