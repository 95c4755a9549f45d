namespace MV.Avg;

/// <summary>
/// Marks a button field of a page that its page binds to a red-dot node (<see cref="RedPointSystem.Bind"/>): the
/// button a template puts there must carry the dot, a child object named "redPoint".
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RedPointButtonAttribute(string nodeKey) : Attribute
{
    public string NodeKey { get; } = nodeKey;
}
