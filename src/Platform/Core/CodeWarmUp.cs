using System.Reflection;
using System.Runtime.CompilerServices;

namespace Loom;

/// <summary>
/// Compiles on a worker, ahead of their first use on the loop, the methods of types whose code the release build's
/// precompilation leaves to the runtime: generic code instantiated over values (a tween of whole numbers or of
/// points). Nothing of them runs; each method is only compiled, so the frame that first calls one finds it ready.
/// A method the runtime cannot compile ahead is left to its first call.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling the types' methods on a worker; the task ends with how many were compiled.</summary>
    public static Task<int> Begin(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // A plain worker, not the loop's: no frame waits for it, and nothing of the engine is touched.
        return Task.Run(() => Prepare(types));
    }

    /// <summary>Compiles every method and constructor each closed type declares, here; how many were compiled.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            var instantiation = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
                {
                    // Left to its first call.
                }
            }
        }
        return prepared;
    }
}
