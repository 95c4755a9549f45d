namespace Loom.Content;

/// <summary>
/// One fault in a content file: the file (its address in the content set), the JSON path of the faulty value
/// ("$.children[0].components[1].speed"), the field it was meant for ("Door.speed"; empty when the fault is not
/// about a field) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string JsonPath, string Field, string Message)
{
    public override string ToString() =>
        Field.Length == 0 ? $"{File}: {JsonPath}: {Message}" : $"{File}: {JsonPath} ({Field}): {Message}";
}

/// <summary>Collects the faults found while reading one or more content files.</summary>
public sealed class ContentErrorList
{
    private readonly List<ContentError> errors = new();

    public IReadOnlyList<ContentError> Errors => errors;

    public int Count => errors.Count;

    public void Add(string file, string jsonPath, string field, string message) =>
        errors.Add(new ContentError(file, jsonPath, field, message));

    /// <summary>Writes every fault to the platform console as an error line.</summary>
    public void LogAll(string what)
    {
        foreach (var error in errors)
            Log.Error(what + ": " + error);
    }
}

/// <summary>A content file that cannot be used at all (broken JSON, a root that is not an object...).</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 0 ? "broken content" : string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
