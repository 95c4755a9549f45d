namespace Loom.Content;

/// <summary>
/// A content check whose every fault fails the build. A check made on it only says what it finds in a scan
/// (<see cref="Faults"/>); the build runs it over the build's one scan, and a folder looked at on its own (a
/// test's, a tool's) is scanned against the types of the check's own code.
/// </summary>
public abstract class ContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.Error(Check(content));
    }

    /// <summary>The faults of a content folder looked at on its own, its components the types of the check's assembly.</summary>
    public IReadOnlyList<string> Check(string contentRoot) => Check(new ContentScan(contentRoot, [GetType().Assembly]));

    /// <summary>The faults of <paramref name="content"/>.</summary>
    public IReadOnlyList<string> Check(ContentScan content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Faults(content);
    }

    /// <summary>Each fault the check finds in <paramref name="content"/>.</summary>
    protected abstract IReadOnlyList<string> Faults(ContentScan content);
}
