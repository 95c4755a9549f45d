using Loom;
using Loom.Animation;
using Loom.Audio;
using Loom.Media.Figures;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames;
using MistyHarbour.Pages.Home;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>
/// The player's figure in a room: walks and runs, blinks while it cannot be hurt after a hit, dies, plays its
/// named animations and keeps to a movement limit a scripted room may set.
/// </summary>
public class Player : Walker, IGameFigure, IHomeFigure
{
    public const string Animation_TakOutPhone = "TakeOutPhone";
    public const string Animation_PutBackPhone = "PutBackPhone";
    public const string Animation_WatchPhone = "WatchPhone";
    public const string Animation_Thinking = "Thinking";
    public const string Animation_Idle = "Idle";
    public const string Animation_Run = "IsRunning";

    /// <summary>The state whose presence on the first layer lets the figure run.</summary>
    public const string RunState = "run";

    /// <summary>The walking speed of a figure that can run.</summary>
    public const float WalkSpeedOfRunner = 300f;

    /// <summary>Game seconds the fail animation holds before the walk goes on.</summary>
    public const float FailAnimationSeconds = 2f;

    private bool isRunning;

    public Animator? animator;
    public AudioClip? failedSound;

    /// <summary>The speed at which the walk animation plays at rate 1.</summary>
    public float animationMoveSpeed = 250f;

    /// <summary>Seconds the player cannot be hurt after a hit.</summary>
    public float invincibleTime = 3f;

    public GlideHelper? blinkTweener;

    /// <summary>The point a room's light mask follows.</summary>
    public RectTransform? lightPos;

    private MoveLimitDir moveLimitDir;
    private float invincibleCountDown;
    private bool isWalking;

    /// <summary>The player hides (the room sets it).</summary>
    public bool isHideIn;

    private bool isDead;

    /// <summary>The running speed.</summary>
    public float runSpeed = 600f;

    public Player() => moveSpeed = 10f;

    public Animator? Animator => animator;

    float IGameFigure.PosX => Visual.PosX;

    public bool IsInvincible => invincibleCountDown > 0;

    public MoveLimitDir MoveLimit => moveLimitDir;

    /// <summary>Whether the figure can run: its animator has a "run" state on the first layer.</summary>
    public bool CanRun => animator != null && animator.HasState(RunState, 0);

    /// <summary>Running walks at the running speed, anything else at the runner's walking speed.</summary>
    public bool IsRunning
    {
        get => isRunning;
        set
        {
            isRunning = value;
            MoveSpeed = value && IsWalking ? runSpeed : WalkSpeedOfRunner;
            SetBool(IsRunningKey, value);
        }
    }

    public bool IsWalking
    {
        get => isWalking;
        set
        {
            isWalking = value;
            SetBool(IsWalkingKey, value);
        }
    }

    /// <summary>Becoming dead fires the figure's "Die" trigger once.</summary>
    public bool IsDead
    {
        get => isDead;
        set
        {
            var dies = !isDead && value;
            isDead = value;
            if (dies && animator != null && animator.HasParameter(DieKey))
                animator.SetTrigger(DieKey);
        }
    }

    public override float MoveSpeed
    {
        get => moveSpeed;
        set
        {
            moveSpeed = value;
            RefreshMoveSpeedAnimation();
        }
    }

    public override void Init(Func<(float min, float max), float, bool>? checkBlock)
    {
        base.Init(checkBlock);
        invincibleCountDown = 0;
        isDead = false;
    }

    /// <summary>Plays the walk at a rate that follows the speed, when the figure's animator takes one.</summary>
    public override void RefreshMoveSpeedAnimation()
    {
        if (animator != null && animator.HasParameter(MoveSpeedKey) && animationMoveSpeed > 0)
            animator.SetFloat(MoveSpeedKey, moveSpeed / animationMoveSpeed);
    }

    public override bool WalkTowards(bool isRight)
    {
        if ((moveLimitDir == MoveLimitDir.Left && isRight) || (moveLimitDir == MoveLimitDir.Right && !isRight))
        {
            Stand();
            return false;
        }
        var walked = base.WalkTowards(isRight);
        IsWalking = walked;
        return walked;
    }

    /// <summary>A living player stops walking; a dead one keeps its state.</summary>
    public override void Stand()
    {
        if (!isDead)
            IsWalking = false;
    }

    /// <summary>Counts the invincibility down; when it runs out the blink stops and is rewound.</summary>
    public override void UpdateLogic()
    {
        if (invincibleCountDown <= 0)
            return;
        invincibleCountDown = MathF.Max(0, invincibleCountDown - TimedWaits.WaitStep);
        if (invincibleCountDown == 0)
            blinkTweener?.RewindAndStop();
    }

    /// <summary>
    /// Starts (or restarts) the invincibility and its blink. A blink of colour flashes from the figure's own tint
    /// and back to it, so that a tinted figure keeps its tint; the figure stays opaque, its parts never showing
    /// through one another.
    /// </summary>
    public void GetHurt()
    {
        if (invincibleCountDown == 0 && blinkTweener is { tweenTarget: TweenTarget.Color } blink)
        {
            var tint = blink.ReadColor();
            blink.startColorValue = tint;
            blink.targetColorValue = FlashOf(tint);
        }
        invincibleCountDown = invincibleTime;
        blinkTweener?.RewindAndPlay();
    }

    /// <summary>The hurt flash over a tint: its red kept, its green and blue lowered, fully opaque.</summary>
    private static Color FlashOf(Color tint) => new(tint.R, tint.G * 0.48f, tint.B * 0.43f, 1f);

    public void FaceTo(MapVisual target) => Visual.Dir = target.PosX > Visual.PosX;

    public void SetMoveLimit(MoveLimitDir dir) => moveLimitDir = dir;

    public void PlayAnimation(string name)
    {
        MGLogger.Log("Player PlayAnimation: " + name);
        switch (name)
        {
            case Animation_TakOutPhone:
                PlayTakeOutPhoneAnimation();
                break;
            case Animation_PutBackPhone:
                PlayPutBackPhoneAnimation();
                break;
            case Animation_WatchPhone:
                PlayWatchPhoneAnimation();
                break;
            case Animation_Thinking:
                SetInteger(FaceKey, 5);
                break;
            case Animation_Idle:
                SetInteger(FaceKey, 0);
                break;
            default:
                MGLogger.LogError("PlayAnimation: " + name + " not found!");
                break;
        }
    }

    public void PlayTakeOutPhoneAnimation()
    {
        if (animator != null && animator.HasParameter(WatchPhoneKey))
            animator.SetTrigger(WatchPhoneKey);
        SetBool(IsWatchingKey, true);
    }

    public void PlayPutBackPhoneAnimation()
    {
        if (animator != null && animator.HasParameter(WatchPhoneKey))
            animator.ResetTrigger(WatchPhoneKey);
        SetBool(IsWatchingKey, false);
    }

    public void PlayWatchPhoneAnimation() => SetBool(IsWatchingKey, true);

    /// <summary>Applies an animator command string ("bool_IsWalking_1;Trigger_Die") to the figure.</summary>
    public void HandleAnimatorCtrl(string command)
    {
        if (animator != null)
            AnimatorCommands.HandleAnimatorCtrl(animator, command);
    }

    /// <summary>
    /// Marks the player dead, plays the fail sound and holds two seconds of game time. The wait belongs to the
    /// figure as well as to the caller: when the figure goes with its room before the time is up, or the caller
    /// cancels, the task ends cancelled and whoever awaits it goes no further.
    /// </summary>
    public async Task PlayFailAnimation(CancellationToken cancellation = default)
    {
        IsDead = true;
        SoundPlayer.instance?.PlaySound(failedSound);
        using var life = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DestroyCancellationToken);
        var left = FailAnimationSeconds;
        while (left > 0)
        {
            await LoopTasks.NextFrame(life.Token);
            left -= TimedWaits.WaitStep;
        }
    }

    /// <summary>Tints every skeletal picture of the figure; a text that is no colour changes nothing.</summary>
    public void SetPlayerColor(string? colorCode)
    {
        if (!Color.TryParseHtml(colorCode, out var color))
            return;
        MGLogger.Log("SetPlayerColor:" + colorCode + "=" + color.ToHtml());
        foreach (var figure in SceneObject.GetComponentsInChildren<UIFigure>(true))
            figure.Color = color;
    }

    public RectTransform GetLightPos() => lightPos ?? rectTransform;

    private void SetBool(string key, bool value)
    {
        if (animator != null && animator.HasParameter(key))
            animator.SetBool(key, value);
    }

    private void SetInteger(string key, int value)
    {
        if (animator != null && animator.HasParameter(key))
            animator.SetInteger(key, value);
    }
}
