using System.Reflection;

namespace Loom.Content;

/// <summary>
/// Finds the types that content names ("$type"): components, data assets and the records nested in them. Only
/// types of the scanned assemblies are ever found, and only those that fit the place they are named in, so a
/// content file can never make the game create an arbitrary type. A name is a type's short name or its full
/// name; a short name that fits more than one type is an error.
/// </summary>
public sealed class TypeRegistry
{
    private static readonly string PlatformAssemblyName = typeof(Component).Assembly.GetName().Name!;
    private static readonly object DefaultGate = new();
    private static TypeRegistry? loaded;
    private static bool subscribed;

    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    /// <summary>A registry over the given assemblies (the platform's own is always included).</summary>
    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var all = new HashSet<Assembly>(assemblies) { typeof(Component).Assembly };
        foreach (var assembly in all)
            Scan(assembly);
    }

    /// <summary>
    /// The registry over every loaded assembly that builds on the platform; rebuilt when further assemblies load.
    /// </summary>
    public static TypeRegistry Default
    {
        get
        {
            lock (DefaultGate)
            {
                if (!subscribed)
                {
                    AppDomain.CurrentDomain.AssemblyLoad += (_, args) =>
                    {
                        if (!BuildsOnPlatform(args.LoadedAssembly))
                            return;
                        lock (DefaultGate)
                            loaded = null;
                    };
                    subscribed = true;
                }
                return loaded ??= new TypeRegistry(AppDomain.CurrentDomain.GetAssemblies().Where(BuildsOnPlatform));
            }
        }
    }

    private static bool BuildsOnPlatform(Assembly assembly)
    {
        if (assembly.IsDynamic)
            return false;
        if (assembly.GetName().Name == PlatformAssemblyName)
            return true;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == PlatformAssemblyName);
    }

    private void Scan(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsAbstract || type.IsInterface || type.IsEnum || type.FullName == null)
                continue;
            if (!type.IsClass && !type.IsValueType)
                continue;
            if (typeof(Delegate).IsAssignableFrom(type) || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                continue;
            byFullName.TryAdd(type.FullName, type);
            if (!byShortName.TryGetValue(type.Name, out var list))
                byShortName[type.Name] = list = new List<Type>();
            list.Add(type);
        }
    }

    /// <summary>
    /// The type named <paramref name="name"/> that is <paramref name="required"/> or derives from it; null with a
    /// reason when there is none or more than one.
    /// </summary>
    public Type? Find(string name, Type required, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "no type name";
            return null;
        }
        if (byFullName.TryGetValue(name, out var exact) || byFullName.TryGetValue(name.Replace('/', '+'), out exact))
        {
            if (required.IsAssignableFrom(exact))
                return exact;
            error = $"type '{name}' is not a {required.Name}";
            return null;
        }
        if (!byShortName.TryGetValue(name, out var candidates))
        {
            error = $"unknown type '{name}'";
            return null;
        }
        var fitting = candidates.Where(required.IsAssignableFrom).ToList();
        if (fitting.Count == 1)
            return fitting[0];
        if (fitting.Count == 0)
        {
            error = $"type '{name}' is not a {required.Name}";
            return null;
        }
        error = $"type name '{name}' is ambiguous: " + string.Join(", ", fitting.Select(t => t.FullName).Order(StringComparer.Ordinal)) + "; use the full name";
        return null;
    }

    /// <summary>A component type by name: a concrete component that is not a transform.</summary>
    public Type? FindComponent(string name, out string error)
    {
        var type = Find(name, typeof(Component), out error);
        if (type != null && typeof(Transform).IsAssignableFrom(type))
        {
            error = $"'{name}' is a transform; objects get theirs from \"rect\" or \"transform\"";
            return null;
        }
        return type;
    }
}
