using Loom.Storage;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The remembered typewriter speed of the story lines, chosen on the settings page: 0 slow, 1 normal, 2 fast.
/// Without a choice (or with an unknown one) the lines type at the normal speed.
/// </summary>
public static class TextSpeedSetting
{
    public const string Key = "TextSpeed";

    public const int Normal = 1;

    /// <summary>How long a line takes to type, against the normal speed, by choice.</summary>
    private static readonly float[] DurationFactors = [1.6f, 1f, 0.5f];

    public static int Count => DurationFactors.Length;

    public static int Current
    {
        get
        {
            var stored = Prefs.GetInt(Key, Normal);
            return stored >= 0 && stored < DurationFactors.Length ? stored : Normal;
        }
    }

    public static float DurationFactor => DurationFactors[Current];

    public static void Choose(int speed)
    {
        if (speed >= 0 && speed < DurationFactors.Length)
            Prefs.SetInt(Key, speed);
    }
}
