namespace Loom.Content;

/// <summary>
/// A rule of the content build over the whole content folder, beyond what the type validator sees (a graph that
/// must lead somewhere, a board that must be solvable). The build finds every class that implements it
/// (<see cref="ContentChecks"/>) and runs each once over the same <see cref="ContentScan"/>; a check needs a
/// public constructor without parameters.
/// </summary>
public interface IContentCheck
{
    /// <summary>Reports each fault of <paramref name="content"/> to <paramref name="report"/>.</summary>
    void Check(ContentScan content, ContentCheckReport report);
}

/// <summary>
/// One look at a content folder shared by all the content checks of a build: its root and the files below it,
/// listed once.
/// </summary>
public sealed class ContentScan
{
    private readonly Lazy<ContentSet> files;

    public ContentScan(string contentRoot)
    {
        Root = Path.GetFullPath(contentRoot);
        files = new Lazy<ContentSet>(() => ContentSet.Scan(Root));
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>The files below <see cref="Root"/> by address, scanned on first use.</summary>
    public ContentSet Files => files.Value;
}

/// <summary>The faults the content checks found: errors fail the build, warnings are only shown.</summary>
public sealed class ContentCheckReport
{
    private readonly List<string> errors = [];
    private readonly List<string> warnings = [];

    public IReadOnlyList<string> Errors => errors;

    public IReadOnlyList<string> Warnings => warnings;

    public void Error(string fault) => errors.Add(fault);

    public void Error(IEnumerable<string> faults) => errors.AddRange(faults);

    public void Warn(string warning) => warnings.Add(warning);

    public void Warn(IEnumerable<string> found) => warnings.AddRange(found);
}
