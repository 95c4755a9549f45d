namespace MistyHarbour.Toolkit;

/// <summary>The animator parameters that animator command strings drive.</summary>
public interface IAnimatorParameters
{
    void SetInteger(string name, int value);

    void SetFloat(string name, float value);

    void SetBool(string name, bool value);

    void SetTrigger(string name);
}
