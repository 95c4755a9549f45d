using Loom.Content;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>Fails each ".lamp" file of the folder.</summary>
public sealed class LampFileCheck : IContentCheck
{
    public static ContentScan? LastSeen { get; private set; }

    public void Check(ContentScan content, ContentCheckReport report)
    {
        LastSeen = content;
        report.Error(content.Files.Addresses.Where(a => a.EndsWith(".lamp", StringComparison.Ordinal)).Select(a => a + ": a lamp file"));
    }
}

/// <summary>Warns of an empty folder.</summary>
public sealed class EmptyFolderCheck : IContentCheck
{
    public static ContentScan? LastSeen { get; private set; }

    public void Check(ContentScan content, ContentCheckReport report)
    {
        LastSeen = content;
        if (!content.Files.Addresses.Any())
            report.Warn("empty: " + content.Root);
    }
}

/// <summary>A shape shared by checks: never run by itself.</summary>
public abstract class SharedCheckBase : IContentCheck
{
    public abstract void Check(ContentScan content, ContentCheckReport report);
}

/// <summary>A check the build cannot make: it wants a parameter.</summary>
public sealed class CheckWithParameter(string name) : IContentCheck
{
    public void Check(ContentScan content, ContentCheckReport report) => report.Error(name);
}

[Collection(nameof(ContentChecksTests))]
public sealed class ContentChecksTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "lantern-checks-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentChecksTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_concrete_check_of_an_assembly_is_found_in_name_order()
    {
        var found = ContentChecks.Find([typeof(LampFileCheck).Assembly, typeof(LampFileCheck).Assembly]);
        Assert.Equal([typeof(CheckWithParameter), typeof(EmptyFolderCheck), typeof(LampFileCheck)],
            found.Where(t => t.Namespace == typeof(LampFileCheck).Namespace));
        Assert.DoesNotContain(typeof(SharedCheckBase), found);
    }

    [Fact]
    public void The_checks_share_one_scan_and_report_their_errors_and_warnings()
    {
        File.WriteAllText(Path.Combine(root, "hall.lamp"), "");
        Directory.CreateDirectory(Path.Combine(root, "attic"));
        File.WriteAllText(Path.Combine(root, "attic", "old.lamp"), "");
        File.WriteAllText(Path.Combine(root, "attic", "note.txt"), "");

        var report = ContentChecks.Run(root, [typeof(LampFileCheck).Assembly]);

        Assert.Equal(["attic/old.lamp: a lamp file", "hall.lamp: a lamp file", "内容检查缺少无参构造函数: " + typeof(CheckWithParameter).FullName],
            report.Errors.Order(StringComparer.Ordinal));
        Assert.Empty(report.Warnings);
        Assert.NotNull(LampFileCheck.LastSeen);
        Assert.Same(LampFileCheck.LastSeen, EmptyFolderCheck.LastSeen);
        Assert.Equal(Path.GetFullPath(root), LampFileCheck.LastSeen.Root);
    }

    [Fact]
    public void A_warning_does_not_count_as_an_error()
    {
        var report = ContentChecks.Run(root, [typeof(LampFileCheck).Assembly]);

        Assert.Equal(["empty: " + Path.GetFullPath(root)], report.Warnings);
        Assert.Equal(["内容检查缺少无参构造函数: " + typeof(CheckWithParameter).FullName], report.Errors);
    }
}
