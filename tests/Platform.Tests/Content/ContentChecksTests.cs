/*
 * Tests how ContentChecks finds the checks of an assembly, runs them over one shared ContentScan
 * and gathers their errors and warnings in a report, and how that scan lists templates and their
 * components. The small checks declared first are the ones found in this test assembly, and two of
 * them keep the scan they were given in a static property so that a test can compare them. Each
 * test fills its own temporary folder, and Dispose deletes it.
 */
using Loom.Content;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>Fails each ".lamp" file of the folder.</summary>
public sealed class LampFileCheck : IContentCheck
{
    /// <summary>
    /// Static because Run makes the check itself and the test never holds that instance. It keeps
    /// the scan of the latest run only.
    /// </summary>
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
    /// <summary>
    /// The tests never expect this error: Run reports the missing parameterless constructor in its
    /// place.
    /// </summary>
    public void Check(ContentScan content, ContentCheckReport report) => report.Error(name);
}

/// <summary>
/// Tests of one xUnit collection do not run side by side, which matters because Run writes the
/// static LastSeen properties. A further class that runs this assembly's checks should join the
/// collection, or it could replace LastSeen between a run and its asserts.
/// </summary>
[Collection(nameof(ContentChecksTests))]
public sealed class ContentChecksTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "lantern-checks-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentChecksTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_concrete_check_of_an_assembly_is_found_in_name_order()
    {
        // The assembly is passed twice to show that a check is still listed once.
        var found = ContentChecks.Find([typeof(LampFileCheck).Assembly, typeof(LampFileCheck).Assembly]);
        Assert.Equal([typeof(BrightLampCheck), typeof(CheckWithParameter), typeof(EmptyFolderCheck), typeof(LampFileCheck)],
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

        // BrightLampCheck takes part in this run too, but finds no lamp records or bell files. A
        // new check added to this assembly can change the lists expected here.
        var report = ContentChecks.Run(root, [typeof(LampFileCheck).Assembly]);

        // Sorting makes the assert independent of the order in which the checks ran; in ordinal
        // order the Chinese message comes after the Latin file names.
        Assert.Equal(["attic/old.lamp: a lamp file", "hall.lamp: a lamp file", "内容检查缺少无参构造函数: " + typeof(CheckWithParameter).FullName],
            report.Errors.Order(StringComparer.Ordinal));
        Assert.Empty(report.Warnings);
        Assert.NotNull(LampFileCheck.LastSeen);
        Assert.Same(LampFileCheck.LastSeen, EmptyFolderCheck.LastSeen);
        Assert.Equal(Path.GetFullPath(root), LampFileCheck.LastSeen.Root);
    }

    [Fact]
    public void The_scan_reads_each_template_s_components_once_for_every_check()
    {
        Directory.CreateDirectory(Path.Combine(root, "Rooms"));
        File.WriteAllText(Path.Combine(root, "Rooms", "Hall.prefab"), """
            { "$template": 1, "name": "Hall", "components": [ { "$type": "KnobSpin", "turns": 2 } ],
              "children": [ { "name": "Lock", "components": [ { "$type": "CabinetLock", "code": 7 } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "Rooms", "Attic.prefab"), """{ "$template": 1, "name": "Attic", "components": [ { "$type": "KnobSpin", "turns": 5 } ] }""");
        File.WriteAllText(Path.Combine(root, "note.txt"), "");
        var scan = new ContentScan(root, [typeof(ContentChecksTests).Assembly]);

        // Hall was written first, yet Attic comes first: the list goes by address, and the indexes
        // below rely on that.
        Assert.Equal(["Rooms/Attic.prefab", "Rooms/Hall.prefab"], scan.Templates.Select(t => t.Address));
        Assert.Same(scan.Templates, scan.Templates);
        Assert.Same(scan.Resolver.Resolve("Rooms/Hall.prefab", typeof(Template)), scan.Templates[1].Template);
        // Components of child objects are listed with those of the root, parent first, so index 1
        // is the CabinetLock on Lock.
        Assert.Equal(["Hall", "Lock"], scan.Templates[1].Components.Select(c => c.ObjectName));
        Assert.Equal(7, Assert.IsType<CabinetLock>(scan.Templates[1].Components[1].Component).code);

        // A rule over the components is placed by template, path and object.
        var turns = scan.ComponentFaults(c => c.Component is KnobSpin { turns: > 3 } knob ? ["turns " + knob.turns] : []).ToList();
        // Attic's 5 turns exceed the limit of 3 and Hall's 2 do not, so one fault is left.
        Assert.Equal([scan.Templates[0].Address + " " + scan.Templates[0].Components[0].JsonPath + " (Attic): turns 5"], turns);
    }

    [Fact]
    public void A_scan_of_a_missing_folder_has_no_templates()
    {
        var scan = new ContentScan(Path.Combine(root, "none"), [typeof(ContentChecksTests).Assembly]);
        Assert.Empty(scan.Templates);
    }

    [Fact]
    public void A_warning_does_not_count_as_an_error()
    {
        // The folder is empty, so EmptyFolderCheck warns, while the single error comes from the
        // check that cannot be made.
        var report = ContentChecks.Run(root, [typeof(LampFileCheck).Assembly]);

        Assert.Equal(["empty: " + Path.GetFullPath(root)], report.Warnings);
        Assert.Equal(["内容检查缺少无参构造函数: " + typeof(CheckWithParameter).FullName], report.Errors);
    }
}
