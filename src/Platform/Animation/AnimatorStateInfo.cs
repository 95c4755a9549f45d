namespace Loom.Animation;

/// <summary>What a layer of an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(
    string Name,
    int ShortNameHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Code attached to a state: told when the state is entered, on every frame in it, and when it is left. Attach
/// in code with <see cref="Animator.AddBehaviour"/> or name the class in the graph.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
    }
}
