using MistyHarbour.Core;

namespace MistyHarbour.Toolkit;

/// <summary>Applies the animator commands that content and map events write.</summary>
public static class AnimatorCommands
{
    /// <summary>
    /// Applies one animator command: "int_P_3", "float_P_0.5", "bool_P_true" or "Trigger_P". The parameter is the
    /// text between the first and the second "_", the value everything after the second. Bad commands are logged
    /// and set nothing.
    /// </summary>
    public static void HandleAnimatorCtrl(Loom.Animation.Animator animator, string command) =>
        HandleAnimatorCtrl(new AnimatorParameters(animator), command);

    /// <inheritdoc cref="HandleAnimatorCtrl(Loom.Animation.Animator, string)"/>
    public static void HandleAnimatorCtrl(IAnimatorParameters animator, string command)
    {
        MGLogger.Log("HandleAnimatorCtrl: " + command);
        var first = command.IndexOf('_');
        if (first < 0)
        {
            Unhandled(command);
            return;
        }
        var type = command[..first];
        var afterType = command[(first + 1)..];
        var second = afterType.IndexOf('_');
        var parameter = second < 0 ? afterType : afterType[..second];
        var value = second < 0 ? "" : afterType[(second + 1)..];
        if (parameter.Length == 0)
        {
            Unhandled(command);
            return;
        }
        switch (type)
        {
            case "int":
                if (InvariantNumber.TryParseInt(value, out var i))
                {
                    animator.SetInteger(parameter, i);
                    MGLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "animator.SetInteger {0}=>{1}", parameter, i));
                }
                else
                    ParseFailed(command);
                break;
            case "float":
                if (InvariantNumber.TryParseFloat(value, out var f))
                    animator.SetFloat(parameter, f);
                else
                    ParseFailed(command);
                break;
            case "bool":
                animator.SetBool(parameter, value is "True" or "true" or "1");
                break;
            case "Trigger":
                animator.SetTrigger(parameter);
                break;
            default:
                Unhandled(command);
                break;
        }
    }

    private static void ParseFailed(string command) => MGLogger.LogError("HandleAnimatorCtrl: " + command + " parse failed!");

    private static void Unhandled(string command) => MGLogger.LogError("unhandled animatorCtrlData: " + command);
}
