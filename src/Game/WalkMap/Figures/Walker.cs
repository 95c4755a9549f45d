using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Objects;
using MV.Avg;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>
/// Anything that walks along a room's line: it asks the room's block test before each step and faces left or
/// right by mirroring its rect. Steps are speed × frame time × time scale, so under fast-forward a figure walks
/// faster twice over, like every other game-time clock.
/// </summary>
public class Walker : Component
{
    public const string IsWalkingKey = "IsWalking";
    public const string IsRunningKey = "IsRunning";
    public const string IsWatchingKey = "IsWatching";
    public const string FaceKey = "Face";
    public const string WatchPhoneKey = "WatchPhone";
    public const string DieKey = "Die";
    public const string MoveSpeedKey = "MoveSpeed";

    private RectTransform? cachedRect;
    private MapVisual? visual;

    /// <summary>Room units per second.</summary>
    public float moveSpeed = 10f;

    /// <summary>The prompt shown above the figure for items of the on-player kind.</summary>
    public Button? interactiveButton;
    public Label? interactiveText;

    private Func<(float min, float max), float, bool>? checkBlock;

    public RectTransform rectTransform => cachedRect ??= RectTransform;

    public MapVisual Visual => visual ??= new MapVisual(rectTransform);

    public virtual float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    /// <summary>The prompt stands on its layer above the figures from the first frame on, shown or not yet.</summary>
    protected override void Start()
    {
        if (interactiveButton != null)
            PromptLayer.Raise(interactiveButton.SceneObject);
    }

    /// <summary>Takes the room's block test: given the figure's extent and a step, true refuses the step.</summary>
    public virtual void Init(Func<(float min, float max), float, bool>? checkBlock) => this.checkBlock = checkBlock;

    public virtual void RefreshMoveSpeedAnimation()
    {
    }

    /// <summary>One step; the figure turns first, even when the step is then refused.</summary>
    public virtual bool WalkTowards(bool isRight)
    {
        Visual.Dir = isRight;
        KeepPromptReadable();
        var step = StepLength;
        if (!isRight)
            step = -step;
        if (checkBlock != null && checkBlock(Visual.Bound, step))
            return false;
        Visual.PosX += step;
        return true;
    }

    /// <summary>One step towards a position; within one step of it the figure stands.</summary>
    public void WalkTo(float targetPos)
    {
        var step = StepLength;
        var gap = targetPos - Visual.PosX;
        if (gap > step)
            WalkTowards(true);
        else if (gap < -step)
            WalkTowards(false);
        else
            Stand();
    }

    public float GetDistance(float targetPos) => MathF.Abs(targetPos - Visual.PosX);

    /// <summary>Seconds a walk to the position takes at the present speed.</summary>
    public float GetWalkToTime(float targetPos) => GetDistance(targetPos) / MoveSpeed;

    public virtual void Stand()
    {
    }

    public virtual void UpdateLogic()
    {
    }

    /// <summary>Shows the prompt with the item's text for an on-player item; anything else hides it.</summary>
    public void ShowInteractiveButton(InteractiveData? data)
    {
        var show = data != null && data.interactiveType == InteractiveType.ShowBtnOnPlayer;
        if (show && interactiveText != null)
            interactiveText.Localize(data!.interactiveText);
        if (show && interactiveButton != null)
            PromptLayer.Raise(interactiveButton.SceneObject);
        interactiveButton?.SceneObject.SetActive(show);
        // Each item gives the figure's prompt its own words: the box fits them once they are shown.
        if (show && interactiveButton != null)
            PromptFit.Fit(interactiveButton.SceneObject);
        KeepPromptReadable();
    }

    /// <summary>The figure faces left by mirroring its rect; the prompt above it mirrors back so its text reads.</summary>
    private void KeepPromptReadable()
    {
        if (interactiveButton == null)
            return;
        var prompt = interactiveButton.Transform;
        var facing = rectTransform.LocalScale.X < 0 ? -1f : 1f;
        if (MathF.Sign(prompt.LocalScale.X) != (int)facing)
            prompt.LocalScale = prompt.LocalScale with { X = MathF.Abs(prompt.LocalScale.X) * facing };
    }

    private float StepLength => MoveSpeed * TimedWaits.WaitStep;
}
