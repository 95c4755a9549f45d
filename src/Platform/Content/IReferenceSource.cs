namespace Loom.Content;

/// <summary>
/// What a reference in a content value points at. Instantiation hands out the real objects; the validator only
/// checks that the target exists and fits, and hands out nothing.
/// </summary>
internal interface IReferenceSource
{
    /// <summary>An object or component inside the same template, by its path from the template's root.</summary>
    bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error);

    /// <summary>Another asset, by address.</summary>
    bool TryResolveAsset(string address, Type expectedType, out object? value, out string error);
}

/// <summary>Is a type one that "$ref" values (objects and components of the same template) are written for?</summary>
internal static class SceneTypes
{
    public static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Scene references, and interfaces: a "$ref" written for an interface names the component of the object that
    /// implements it (or, with "$component", the named component, which must implement it), so a component can hold
    /// another through a contract of its own instead of the other's class.
    /// </summary>
    public static bool TakesObjectReference(Type type) => IsSceneReference(type) || type.IsInterface;
}
