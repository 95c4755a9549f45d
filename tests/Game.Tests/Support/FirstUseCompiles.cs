using System.Reflection;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The calls in a type's code that the release build's precompilation cannot cover, so that the frame which first
/// runs them compiles them: methods of generic code from another assembly instantiated over a value type (a list
/// or query of rects, a table of positions), and the runtime's code sized to the machine's vectors (the vectors of
/// machine width, the hardware intrinsics, the paired sine and cosine built on them), and the type's own generic
/// methods instantiated over the runtime's values (a flag, a number), and arrays of more than one dimension. Code
/// that must not stall its
/// first frame keeps clear of them.
/// </summary>
public static class FirstUseCompiles
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Each such call in the types' methods and in the classes the compiler wrote for them, as "Type.Method calls X".</summary>
    public static List<string> In(params Type[] types) => InMethods(types, _ => true);

    /// <summary>
    /// As <see cref="In(Type[])"/>, for one method of a type and what the compiler wrote for it (its local functions,
    /// lambdas and their classes, whose names carry the method's).
    /// </summary>
    public static List<string> InMethod(Type type, string methodName) =>
        InMethods([type], method => method.Name.Contains(methodName, StringComparison.Ordinal)
            || method.DeclaringType?.Name.Contains(methodName, StringComparison.Ordinal) == true);

    private static List<string> InMethods(Type[] types, Func<MethodBase, bool> chosen)
    {
        ArgumentNullException.ThrowIfNull(types);
        var found = new List<string>();
        foreach (var type in types.SelectMany(WithNested))
        {
            var methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Where(chosen);
            foreach (var method in methods)
            {
                foreach (var called in CompiledReferences.BodyMembers(method).OfType<MethodBase>())
                {
                    if (CompiledOnFirstUse(called, type.Assembly))
                        found.Add(type.Name + "." + method.Name + " calls " + called.DeclaringType + "." + called.Name);
                }
            }
        }
        return found;
    }

    private static IEnumerable<Type> WithNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    private static bool CompiledOnFirstUse(MethodBase called, Assembly own)
    {
        var declaring = called.DeclaringType;
        if (SizedToTheMachine(called))
            return true;
        // An array of more than one dimension is read and written through stubs the runtime makes at its first use.
        if (declaring is { IsArray: true } && declaring.GetArrayRank() > 1)
            return true;
        // The runtime's members it promises never to change are built into the caller's precompiled code.
        if (called.CustomAttributes.Any(a => a.AttributeType.Name == "NonVersionableAttribute"))
            return false;
        // A delegate's construction and call are the runtime's own, whatever its type arguments.
        if (declaring != null && typeof(Delegate).IsAssignableFrom(declaring))
            return false;
        var arguments = new List<Type>();
        if (declaring is { IsGenericType: true, IsGenericTypeDefinition: false } && declaring.Assembly != own)
            arguments.AddRange(declaring.GetGenericArguments());
        if (called is MethodInfo { IsGenericMethod: true } generic && called.Module.Assembly != own)
            arguments.AddRange(generic.GetGenericArguments());
        // The assembly's own generic methods over the runtime's values (a flag, a number) are not precompiled either.
        if (called is MethodInfo { IsGenericMethod: true } owned && called.Module.Assembly == own)
            arguments.AddRange(owned.GetGenericArguments().Where(a => a.Assembly != own));
        return arguments.Any(a => a.IsValueType);
    }

    private static bool SizedToTheMachine(MethodBase called)
    {
        var declaring = called.DeclaringType;
        if (declaring == null)
            return false;
        if (declaring.Namespace == "System.Runtime.Intrinsics" || declaring.Namespace?.StartsWith("System.Runtime.Intrinsics.", StringComparison.Ordinal) == true)
            return true;
        if (declaring == typeof(System.Numerics.Vector) || (declaring.IsGenericType && declaring.GetGenericTypeDefinition() == typeof(System.Numerics.Vector<>)))
            return true;
        if (called.Name.Contains("SinCos", StringComparison.Ordinal))
            return true;
        // The runtime's rotation builders take their sine and cosine together, through the vectors' code.
        return (declaring == typeof(System.Numerics.Quaternion) || declaring == typeof(System.Numerics.Matrix4x4) || declaring == typeof(System.Numerics.Matrix3x2))
            && (called.Name.Contains("Rotation", StringComparison.Ordinal) || called.Name.Contains("YawPitchRoll", StringComparison.Ordinal)
                || called.Name.Contains("AxisAngle", StringComparison.Ordinal));
    }
}
