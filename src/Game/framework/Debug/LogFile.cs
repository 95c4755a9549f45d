namespace Vesk.Debug;

/// <summary>The framework's logger accessor. Never returns null.</summary>
public static class LogFile
{
    private static EaseLogger? logger_;

    public static EaseLogger get => logger_ ??= new EaseLogger();
}
