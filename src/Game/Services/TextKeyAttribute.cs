namespace MV.Avg;

/// <summary>
/// Marks a field or property whose value is a language-table key, or a collection of them (arrays, lists, the
/// values of dictionaries). On a static member it is a key of the game's code; on an instance member of a component
/// or a data asset (or of the plain data they carry) it is a key the content holds, read from every template and
/// data asset. The content build refuses the content when a table lacks one of them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class TextKeyAttribute : Attribute;
