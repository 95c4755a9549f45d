/*
 * Builds small manifests in memory and checks what UpdatePlan.Compare makes of them: which
 * installed manifest is the base, whether the major versions agree, and which server rows may be
 * kept. Row and Listing make the inputs, Table holds the named cases, and Outline turns a plan
 * into short strings that a case can state in one line. The other tests cover when the server
 * manifest has to be written, the major read from each manifest, and the input that Compare and
 * MajorOf refuse.
 */
using Morvell.Asset;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>The update's plan worked out from the three manifests alone, without a screen, a server or a file.</summary>
public sealed class UpdatePlanTests
{
    /// <summary>
    /// Only joined into paths and compared as text; no test here creates it.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "plan-sandbox");

    /// <summary>
    /// The digest is one character repeated 32 times, so 'a' against 'b' is a changed bundle. The
    /// character has to be a hexadecimal digit, or Compare refuses the server's row.
    /// </summary>
    private static ManifestBundle Row(string name, char digest, int size = 10) =>
        new() { name = name, hash = new string(digest, 32), size = size };

    /// <summary>
    /// The version may be null so that a test can pass a manifest without one. Without rows the
    /// bundle list is empty, which as a sandbox means it cannot be the base.
    /// </summary>
    private static Manifest Listing(string? version, params ManifestBundle[] rows) => new() { version = version, bundles = [.. rows] };

    /// <summary>
    /// Stands for an absent sandbox. Compare accepts it and reports major 0, although it refuses a
    /// server manifest whose version is null.
    /// </summary>
    private static readonly Manifest None = new();

    /// <summary>The server's rows, each as "name:kept" or "name:fetched".</summary>
    private static List<string> Outline(UpdatePlan plan) =>
        plan.Bundles.Select(b => b.Row.name + ":" + (b.KeptWhenWhole ? "kept" : "fetched")).ToList();

    /// <summary>
    /// No packaged or sandbox manifest in the table lists fonts, so that row is fetched in every
    /// case.
    /// </summary>
    private static readonly Manifest Server = Listing("2.3", Row("ui", 'a'), Row("story", 'c'), Row("fonts", 'd'));

    /// <summary>Per case: the packaged and the sandbox manifests, whether the sandbox is the base, whether the versions match, and the outline.</summary>
    private static readonly Dictionary<string, (Manifest Packaged, Manifest Sandbox, bool BaseIsSandbox, bool VersionMatches, string[] Outline)> Table = new()
    {
        ["no sandbox: the package is the base and every row is fetched"] =
            (Listing("2.0", Row("ui", 'a')), None, false, true, ["ui:fetched", "story:fetched", "fonts:fetched"]),
        ["a sandbox of the package's major: unchanged rows are kept when whole, changed and new ones fetched"] =
            (Listing("2.0"), Listing("2.1", Row("ui", 'a'), Row("story", 'b')), true, true, ["ui:kept", "story:fetched", "fonts:fetched"]),
        ["a sandbox older than the package: the package is the base again"] =
            (Listing("2.0"), Listing("1.9", Row("ui", 'a'), Row("story", 'c')), false, true, ["ui:fetched", "story:fetched", "fonts:fetched"]),
        ["a sandbox that lists no bundles is no base"] =
            (Listing("2.0"), Listing("2.5"), false, true, ["ui:fetched", "story:fetched", "fonts:fetched"]),
        ["a sandbox of another major than the server's refuses the update"] =
            (Listing("2.0"), Listing("3.0", Row("ui", 'a')), true, false, ["ui:kept", "story:fetched", "fonts:fetched"]),
        ["a package of another major than the server's refuses the update"] =
            (Listing("1.4"), None, false, false, ["ui:fetched", "story:fetched", "fonts:fetched"]),
    };

    /// <summary>
    /// Passes only the names, so a failing case is reported by its sentence while the manifests
    /// stay in Table.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys);

    /// <summary>
    /// In the second case sandbox 2.1 is the base over package 2.0: ui has digest 'a' on both sides
    /// and is kept, story goes from 'b' to 'c' and is fetched, and fonts is new. A refused major
    /// changes only VersionMatches; the base and the rows are still worked out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_base_and_the_bundles_follow_the_manifests(string why)
    {
        var (packaged, sandbox, baseIsSandbox, versionMatches, outline) = Table[why];

        var plan = UpdatePlan.Compare(Server, packaged, sandbox, Folder);

        Assert.Equal(baseIsSandbox, plan.BaseIsSandbox);
        Assert.Equal(versionMatches, plan.VersionMatches);
        // The comparison is ordered, so the plan has to keep the server's row order.
        Assert.Equal(outline, Outline(plan));
        // Kept and fetched rows alike get a target, built from the row's filename and not from its
        // name.
        Assert.All(plan.Bundles, b => Assert.Equal(Path.Combine(Folder, b.Row.filename), b.Target));
    }

    [Fact]
    public void The_server_manifest_is_written_on_a_packaged_base_always_and_on_a_sandbox_base_only_with_a_change()
    {
        var server = Listing("2.3", Row("ui", 'a'));
        var onPackage = UpdatePlan.Compare(server, Listing("2.0"), None, Folder);
        // The sandbox has the server's only row with the same digest, so nothing needs fetching
        // although the versions differ, 2.2 against 2.3.
        var onSandbox = UpdatePlan.Compare(server, Listing("2.0"), Listing("2.2", Row("ui", 'a')), Folder);

        Assert.True(onPackage.WritesManifest(0));
        Assert.False(onSandbox.WritesManifest(0));
        Assert.True(onSandbox.WritesManifest(1));
    }

    [Fact]
    public void Each_major_version_is_read_and_logged_from_its_own_manifest()
    {
        // The package's 3 differs from the 4 of the other two, so reading its major from either of
        // them would fail.
        var plan = UpdatePlan.Compare(Listing("4.1", Row("ui", 'a')), Listing("3.9"), Listing("4.0", Row("ui", 'a')), Folder);
        Assert.Equal((4, 3, 4), (plan.ServerMajor, plan.PackagedMajor, plan.SandboxMajor));
        Assert.Equal(0, UpdatePlan.Compare(Listing("4.1"), Listing("4.0"), None, Folder).SandboxMajor);
    }

    [Fact]
    public void A_server_manifest_that_breaks_the_rules_is_refused_before_anything_is_planned()
    {
        // The digests differ, so it is the repeated name alone that makes the rows duplicates.
        var twice = Listing("2.3", Row("ui", 'a'), Row("ui", 'b'));
        var badDigest = Listing("2.3", new ManifestBundle { name = "ui", hash = "not-a-digest" });

        Assert.Contains("listed twice", Assert.Throws<InvalidDataException>(() => UpdatePlan.Compare(twice, Listing("2.0"), None, Folder)).Message, StringComparison.Ordinal);
        Assert.Contains("32 hexadecimal", Assert.Throws<InvalidDataException>(() => UpdatePlan.Compare(badDigest, Listing("2.0"), None, Folder)).Message, StringComparison.Ordinal);
        // A missing version raises another exception type than broken rows do, and Assert.Throws
        // accepts only the exact type.
        Assert.Throws<FormatException>(() => UpdatePlan.Compare(Listing(null), Listing("2.0"), None, Folder));
    }

    /// <summary>
    /// Without a point the whole text is the major, and "10.0.1" gives 10, not its first digit.
    /// </summary>
    [Theory]
    [InlineData("2.3", 2)]
    [InlineData("7", 7)]
    [InlineData("10.0.1", 10)]
    public void The_major_version_is_the_number_before_the_first_point(string version, int major) =>
        Assert.Equal(major, UpdatePlan.MajorOf(version));

    /// <summary>
    /// The last two would pass a plain int.Parse, which allows a sign and leading spaces, so
    /// MajorOf has to be stricter than that.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("x.1")]
    [InlineData("-1.0")]
    [InlineData(" 2.0")]
    public void A_version_without_a_major_number_is_refused(string? version) =>
        Assert.Throws<FormatException>(() => UpdatePlan.MajorOf(version));
}
