namespace Loom.Content;

/// <summary>
/// Marks a non-public field (or a property) that templates and data assets may set. Public fields are bound
/// without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of templates and data assets.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute
{
}
