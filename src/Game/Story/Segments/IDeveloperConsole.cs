namespace MistyHarbour.Story.Segments;

/// <summary>
/// The developer console as the main controller knows it: a component that is added at start when the developer
/// settings want it, and asked every frame whether it fast-forwards. A console registers itself with
/// <see cref="DeveloperConsole"/> when it wakes.
/// </summary>
public interface IDeveloperConsole
{
    /// <summary>True while the console is active and its fast-forward is held.</summary>
    bool IsFastForwarding { get; }

    /// <summary>True while the console's story-skip switch is on: story lines are skipped until it is switched off.</summary>
    bool HoldsStorySkip { get; }

    /// <summary>True while the console's speed-up switch is on: pages run at their speed-up time scale until it is switched off.</summary>
    bool HoldsSpeedUp { get; }
}
