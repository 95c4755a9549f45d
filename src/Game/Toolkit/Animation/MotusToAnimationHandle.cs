using Loom.Animation;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// A state behaviour that asks the figure's animation handle, on the animator's object, to play the entered
/// state's animation, at the state's speed times its multiplier. Named in an animator graph's state.
/// </summary>
public sealed class MotusToAnimationHandle : AnimatorStateBehaviour
{
    public RigelGraphicAnimationHandle? animationHandle;
    public bool initialized;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (!initialized)
        {
            animationHandle = animator.SceneObject.GetComponent<RigelGraphicAnimationHandle>();
            initialized = true;
        }
        if (animationHandle == null)
            return;
        animationHandle.ChangeTimeScale(state.Speed * state.SpeedMultiplier);
        animationHandle.PlayAnimationForState(state.ShortNameHash, layer);
    }
}
