using System.Reflection;

namespace Loom.Content;

/// <summary>
/// Finds the content checks of a set of assemblies by reflection and runs them over one scan of the content, so a
/// new check is run by the build as soon as it exists, without a list to keep.
/// </summary>
public static class ContentChecks
{
    /// <summary>Every concrete <see cref="IContentCheck"/> of <paramref name="code"/>, by full name.</summary>
    public static IReadOnlyList<Type> Find(IEnumerable<Assembly> code) =>
        code.Distinct()
            .SelectMany(assembly => assembly.GetTypes())
            .Where(type => type is { IsClass: true, IsAbstract: false } && typeof(IContentCheck).IsAssignableFrom(type))
            .OrderBy(type => type.FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>Runs every check of <paramref name="code"/> once over <paramref name="contentRoot"/>.</summary>
    public static ContentCheckReport Run(string contentRoot, IEnumerable<Assembly> code)
    {
        var assemblies = code.ToList();
        var content = new ContentScan(contentRoot, assemblies);
        var report = new ContentCheckReport();
        foreach (var type in Find(assemblies))
        {
            if (type.GetConstructor(Type.EmptyTypes) is not { } constructor)
            {
                report.Error("内容检查缺少无参构造函数: " + type.FullName);
                continue;
            }
            ((IContentCheck)constructor.Invoke(null)).Check(content, report);
        }
        return report;
    }
}
