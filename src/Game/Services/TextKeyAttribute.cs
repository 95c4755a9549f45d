namespace MV.Avg;

/// <summary>
/// Marks a static member of the game's code whose value is a language-table key, or a collection of them (arrays,
/// lists, the values of dictionaries). The content build refuses the content when a
/// table lacks one of them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class TextKeyAttribute : Attribute;
