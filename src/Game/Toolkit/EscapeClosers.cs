using Loom;

namespace MistyHarbour.Toolkit;

/// <summary>
/// What is open on screen for Escape, newest last: pages over the main page, popups, the story's backlog, a
/// room's windows. Each says when it opens; one that has closed drops off when next asked. Escape closes the
/// newest that is still open; only with nothing open is the press left to others (the in-game menu).
/// </summary>
public static class EscapeClosers
{
    private static readonly List<IEscapeClosable> Open = new();

    static EscapeClosers() => EngineState.Register(typeof(EscapeClosers), Open.Clear);

    /// <summary>It opened (or came to the front again).</summary>
    public static void Opened(IEscapeClosable closable)
    {
        Open.Remove(closable);
        Open.Add(closable);
    }

    public static void Closed(IEscapeClosable closable) => Open.Remove(closable);

    /// <summary>The newest that is still open, or none.</summary>
    public static IEscapeClosable? Top
    {
        get
        {
            for (var i = Open.Count - 1; i >= 0; i--)
            {
                if (Open[i].IsOpenForEscape)
                    return Open[i];
                Open.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>This frame's unanswered Escape closes the topmost; true when something open took the press.</summary>
    public static bool HandleEscape()
    {
        if (!Input.GetKeyDown(Key.Escape) || Top is not { } top)
            return false;
        Input.ConsumeKey(Key.Escape);
        if (!top.CloseByEscape())
            MistyHarbour.Core.MGLogger.Log("Esc：最上层暂时不能关闭：" + top.GetType().Name);
        return true;
    }
}
