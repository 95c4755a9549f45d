using Loom;
using MistyHarbour.Core;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// Where the main controller finds the developer console. The game holds one component that implements
/// <see cref="IDeveloperConsole"/>; it is found by that interface, so the story flow does not name the
/// developer tools, and the console that woke last is the one asked.
/// </summary>
public static class DeveloperConsole
{
    static DeveloperConsole() => EngineState.Register(typeof(DeveloperConsole), () => current = null);

    private static IDeveloperConsole? current;

    private static readonly Lazy<Type?> ConsoleType = new(() =>
        typeof(IDeveloperConsole).Assembly.GetTypes().SingleOrDefault(t =>
            typeof(IDeveloperConsole).IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract));

    /// <summary>True while a console is in the game, active, and its fast-forward is held.</summary>
    public static bool IsFastForwarding => current?.IsFastForwarding ?? false;

    /// <summary>True while a console is in the game and its story-skip switch is on.</summary>
    public static bool HoldsStorySkip => current?.HoldsStorySkip ?? false;

    /// <summary>True while a console is in the game and its speed-up switch is on.</summary>
    public static bool HoldsSpeedUp => current?.HoldsSpeedUp ?? false;

    /// <summary>
    /// Whether a developer hook bound in a template may run: only while the console is in the game (a developer
    /// build asked for it). A refused hook is logged.
    /// </summary>
    public static bool HooksAllowed()
    {
        if (current != null)
            return true;
        MGLogger.LogError("开发者功能只在开发者控制台中可用");
        return false;
    }

    /// <summary>Adds the game's console to the object; none when the game has no console.</summary>
    public static IDeveloperConsole? AddTo(SceneObject owner)
    {
        if (ConsoleType.Value is not { } type)
        {
            Log.Error("游戏中没有开发者控制台");
            return null;
        }
        return (IDeveloperConsole)owner.AddComponent(type);
    }

    /// <summary>Called by a console as it wakes: from now on it is the one asked.</summary>
    public static void Attach(IDeveloperConsole console) => current = console;

    /// <summary>Called by a console as it goes; another console stays attached.</summary>
    public static void Detach(IDeveloperConsole console)
    {
        if (current == console)
            current = null;
    }
}
