/*
 * Forwards each parameter write unchanged to the wrapped animator; AnimatorCommands builds one per
 * command and calls it through IAnimatorParameters once the text is parsed.
 */
using Loom.Animation;

namespace MistyHarbour.Toolkit;

/// <summary>The platform animator's parameters as animator commands drive them.</summary>
public sealed class AnimatorParameters(Animator animator) : IAnimatorParameters
{
    public void SetInteger(string name, int value) => animator.SetInteger(name, value);

    public void SetFloat(string name, float value) => animator.SetFloat(name, value);

    public void SetBool(string name, bool value) => animator.SetBool(name, value);

    /// <summary>
    /// Carries no value: "Trigger_P_3" arrives here as just "P".
    /// </summary>
    public void SetTrigger(string name) => animator.SetTrigger(name);
}
