namespace Vesk.Debug;

/// <summary>The framework's logger: the platform console now, per-run log files once the boot root starts it.</summary>
public class EaseLogger
{
    public void Log(string msg) => Loom.Log.Info(msg);

    public void LogWarning(string msg) => Loom.Log.Warning(msg);

    public void LogError(string msg) => Loom.Log.Error(msg);
}
