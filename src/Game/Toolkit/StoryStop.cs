namespace MistyHarbour.Toolkit;

/// <summary>The run's stop: the story and its waits give up at once while it is set.</summary>
public static class StoryStop
{
    /// <summary>
    /// Global stop flag: set when the player quits a story to the title page, cleared by the title page. While set,
    /// timed waits end at once and the story routines return. A new world starts with it clear.
    /// </summary>
    public static bool s_isStop;

    static StoryStop() => Loom.EngineState.Register(typeof(StoryStop), () => s_isStop = false);
}
