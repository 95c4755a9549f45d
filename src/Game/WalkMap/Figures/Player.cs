using Loom;
using Loom.Animation;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Story.Core;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Motion;
using MV.Avg;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>The player's figure: walks and runs, is hurt with a spell of invincibility, hides, dies.</summary>
public class Player : Walker
{
    public const string Animation_TakOutPhone = "TakeOutPhone";
    public const string Animation_PutBackPhone = "PutBackPhone";
    public const string Animation_WatchPhone = "WatchPhone";
    public const string Animation_Thinking = "Thinking";
    public const string Animation_Idle = "Idle";
    public const string Animation_Run = "IsRunning";
    public const string IsWalkingKey = "IsWalking";
    public const string IsWatchingKey = "IsWatching";
    public const string FaceKey = "Face";
    public const string DieKey = "Die";
    public const string RunState = "run";
    public const float WalkSpeed = 300f;

    /// <summary>How long the fail animation holds, in game seconds.</summary>
    public const float FailAnimationSeconds = 2f;

    public Animator? animator;
    public AudioClip? failedSound;
    public float animationMoveSpeed = 250f;
    public float invincibleTime = 3f;
    public GlideHelper? blinkTweener;
    public RectTransform? lightPos;

    /// <summary>The player hides (set by the room).</summary>
    public bool isHideIn;

    private bool isRunning;
    private bool isWalking;
    private bool isDead;
    private MoveLimitDir moveLimitDir;
    private float invincibleCountDown;
    private readonly float runSpeed = 600f;

    public Player() => moveSpeed = 10f;

    public Animator? Animator => animator;

    public bool IsInvincible => invincibleCountDown > 0;

    public bool IsRunning
    {
        get => isRunning;
        set
        {
            isRunning = value;
            MoveSpeed = value && IsWalking ? runSpeed : WalkSpeed;
            SetAnimatorBool(Animation_Run, value);
        }
    }

    /// <summary>The figure's animator has a "run" state on its first layer.</summary>
    public bool CanRun => animator?.Graph?.Layers.FirstOrDefault()?.States.Exists(s => s.Name == RunState) == true;

    public bool IsWalking
    {
        get => isWalking;
        set
        {
            isWalking = value;
            SetAnimatorBool(IsWalkingKey, value);
        }
    }

    public bool IsDead
    {
        get => isDead;
        set
        {
            var died = value && !isDead;
            isDead = value;
            if (died && animator != null)
                animator.SetTrigger(DieKey);
        }
    }

    public MoveLimitDir MoveLimit => moveLimitDir;

    public override void Init(Func<(float Min, float Max), float, bool>? checkBlock)
    {
        base.Init(checkBlock);
        invincibleCountDown = 0;
        isDead = false;
    }

    public override bool WalkTowards(bool isRight)
    {
        if ((moveLimitDir == MoveLimitDir.Left && isRight) || (moveLimitDir == MoveLimitDir.Right && !isRight))
        {
            Stand();
            return false;
        }
        var moved = base.WalkTowards(isRight);
        IsWalking = moved;
        return moved;
    }

    public override void Stand()
    {
        if (!isDead)
            IsWalking = false;
    }

    /// <summary>Counts the invincibility down; the blink stops on the frame it runs out.</summary>
    public override void UpdateLogic()
    {
        if (invincibleCountDown <= 0)
            return;
        invincibleCountDown = MathF.Max(0, invincibleCountDown - MiniGameUtil.WaitStep);
        if (invincibleCountDown == 0 && blinkTweener != null)
            blinkTweener.RewindAndStop();
    }

    public void GetHurt()
    {
        invincibleCountDown = invincibleTime;
        blinkTweener?.RewindAndPlay();
    }

    public void FaceTo(MapVisual target) => Visual.Dir = target.PosX > Visual.PosX;

    public void SetMoveLimit(MoveLimitDir dir) => moveLimitDir = dir;

    public void PlayAnimation(string name)
    {
        MGLogger.Log("Player PlayAnimation: " + name);
        switch (name)
        {
            case Animation_TakOutPhone:
                animator?.SetTrigger(Animation_WatchPhone);
                SetAnimatorBool(IsWatchingKey, true);
                break;
            case Animation_PutBackPhone:
                animator?.ResetTrigger(Animation_WatchPhone);
                SetAnimatorBool(IsWatchingKey, false);
                break;
            case Animation_WatchPhone:
                SetAnimatorBool(IsWatchingKey, true);
                break;
            case Animation_Thinking:
                animator?.SetInteger(FaceKey, 5);
                break;
            case Animation_Idle:
                animator?.SetInteger(FaceKey, 0);
                break;
            default:
                MGLogger.LogError("PlayAnimation: " + name + " not found!");
                break;
        }
    }

    public void HandleAnimatorCtrl(string command)
    {
        if (animator != null)
            MiniGameUtil.HandleAnimatorCtrl(animator, command);
    }

    /// <summary>Marks the player dead, plays the fail sound and holds for the animation's game time.</summary>
    public async Task PlayFailAnimation(CancellationToken cancellation)
    {
        IsDead = true;
        SoundPlayer.instance?.PlaySound(failedSound);
        var left = FailAnimationSeconds;
        while (left > 0)
        {
            await LoopTasks.NextFrame(cancellation);
            left -= MiniGameUtil.WaitStep;
        }
    }

    /// <summary>Tints the figure's pictures with an HTML colour; blank or unreadable text changes nothing.</summary>
    public void SetPlayerColor(string? colorCode)
    {
        if (string.IsNullOrWhiteSpace(colorCode) || !Color.TryParseHtml(colorCode, out var color))
            return;
        MGLogger.Log("SetPlayerColor:" + colorCode + "=" + color);
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Color = color;
    }

    public RectTransform? GetLightPos() => lightPos;

    private void SetAnimatorBool(string key, bool value)
    {
        if (animator != null && animator.HasParameter(key))
            animator.SetBool(key, value);
    }
}
