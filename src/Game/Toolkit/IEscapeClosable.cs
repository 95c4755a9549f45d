namespace MistyHarbour.Toolkit;

/// <summary>Something open on screen that Escape closes while it is the topmost one (a page, a popup, a window).</summary>
public interface IEscapeClosable
{
    /// <summary>Whether it is still open; one that is not drops off the list.</summary>
    bool IsOpenForEscape { get; }

    /// <summary>Closes it as its own close button would; false when it cannot be closed now (Escape is still taken).</summary>
    bool CloseByEscape();
}
