namespace MistyHarbour.Story.Stage;

/// <summary>
/// Names a result key that a room, window game or scene component writes from its own code (not from a field the
/// content sets), so the content build can see that something reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class WritesResultAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
