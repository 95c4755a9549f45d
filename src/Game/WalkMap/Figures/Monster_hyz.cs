using Loom;
using Loom.Animation;
using MistyHarbour.MiniGames;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>
/// The monster of the hiding scenes: it comes with the arrival scene and is walked by the hiding game; its walk
/// animation plays at a rate that follows its speed.
/// </summary>
public class Monster_hyz : MonsterBase, IRoomMonster
{
    public Animator? animator;

    /// <summary>The speed at which the walk animation plays at rate 1.</summary>
    public float animationMoveSpeed = 250f;

    private bool isWalking;

    public bool IsWalking
    {
        get => isWalking;
        set
        {
            // The rate follows the speed alone, so it is refreshed when the walk starts or stops, not every step.
            if (isWalking != value)
                RefreshMoveSpeedAnimation();
            isWalking = value;
            if (animator != null && animator.HasParameter(IsWalkingKey))
                animator.SetBool(IsWalkingKey, value);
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

    public override void RefreshMoveSpeedAnimation()
    {
        Log.Info("RefreshMoveSpeedAnimation");
        if (animator != null && animator.HasParameter(MoveSpeedKey) && animationMoveSpeed > 0)
            animator.SetFloat(MoveSpeedKey, MoveSpeed / animationMoveSpeed);
    }

    public override bool WalkTowards(bool isRight)
    {
        var walked = base.WalkTowards(isRight);
        IsWalking = walked;
        return walked;
    }

    public override void Stand() => IsWalking = false;

    public override void UpdateLogic() => Pace();
}
