using System.Globalization;
using Morvell.Asset;
using Vesk.Asset;
using Xunit;
using MistyHarbour.Tests.Framework.Morvell.Asset;

namespace MistyHarbour.Tests.Framework.Asset;

/// <summary>
/// The catalogue's cases as one table. Rows: "A>B,C" is bundle A depending on B and C, each holding "A/1".."A/3".
/// Steps: "+A" / "+A2" load A/1 or A/2, "-A" releases it, "c" cleans with a generous box, "cN" cleans with a box
/// that ends after N bundles are examined (the clock moves 1 s per reading), "c@T" cleans with now = T,
/// "!A" / "?A" make opening A fail / work again, "g+A" has group g load A/1 (":o" as another type), "g@T" releases
/// group g at T, "gR" takes g back into use, "#A" makes A's unload throw (logged). Expected: every bundle in manifest order as name, count and
/// R (open root), D (open dependency) or - (closed); then the groups the manager still keeps.
/// </summary>
[Collection(WorldCollection.Name)]
public class CatalogueTableTests
{
    [Theory]
    [InlineData("chain: loading A opens A as root and its closure", "A>B B>C C", "+A", "A1R B1D C1D", "")]
    [InlineData("chain: release and clean close A, then B and C in the same pass", "A>B B>C C", "+A -A c", "A0- B0- C0-", "")]
    [InlineData("reversed rows: the first pass closes only A", "C B>C A>B", "+A -A c", "C0D B0D A0-", "")]
    [InlineData("reversed rows: the second pass closes B and C", "C B>C A>B", "+A -A c c", "C0- B0- A0-", "")]
    [InlineData("cycle: each holds the other once", "A>B B>A", "+A", "A1R B1D", "")]
    [InlineData("cycle: release and clean close both", "A>B B>A", "+A -A c", "A0- B0-", "")]
    [InlineData("double load: one release keeps A open", "A>B B>C C", "+A +A2 -A c", "A1R B1D C1D", "")]
    [InlineData("double load of one path: two releases close all", "A>B B>C C", "+A +A -A -A c", "A0- B0- C0-", "")]
    [InlineData("direct load of an open dependency keeps its closure", "A>B B>C C", "+A +B -A c", "A0- B1R C1D", "")]
    [InlineData("direct load of an open dependency: its own release closes the rest", "A>B B>C C", "+A +B -A c -B c", "A0- B0- C0-", "")]
    [InlineData("a dependency left open at 0 and then loaded becomes a root", "C B>C A>B", "+A -A c +B", "C1D B1R A0-", "")]
    [InlineData("over-release stops at 0", "A>B B>C C", "+A -A -A", "A0R B1D C1D", "")]
    [InlineData("a load after an over-release holds the bundle open", "A>B B>C C", "+A -A -A +A c", "A1R B1D C1D", "")]
    [InlineData("releasing a bundle never loaded changes nothing", "A B", "-B c", "A0- B0-", "")]
    [InlineData("a dependency that fails to open keeps its reference closed; the root opens", "A>B,C B C", "!C +A", "A1R B1D C1-", "")]
    [InlineData("once the file opens again a load of its own opens it", "A>B,C B C", "!C +A ?C +C", "A1R B1D C2R", "")]
    [InlineData("a closed dependency's reference goes back with its root", "A>B,C B C", "!C +A ?C -A c", "A0- B0- C0-", "")]
    [InlineData("a failing root open takes nothing", "A>B B", "!A +A", "A0- B0-", "")]
    [InlineData("a throwing unload still closes the root and gives back its closure", "A>B B>C C", "#A +A -A c", "A0- B0- C0-", "")]
    [InlineData("a throwing dependency unload goes on to the next bundle", "A>B B>C C", "#B +A -A c", "A0- B0- C0-", "")]
    [InlineData("time box of one bundle closes only the first", "A B C", "+A +B +C -A -B -C c1", "A0- B0R C0R", "")]
    [InlineData("every pass starts again at the first bundle", "A B C", "+A +B +C -A -B -C c1 c1", "A0- B0R C0R", "")]
    [InlineData("a box of two bundles reaches the second", "A B C", "+A +B +C -A -B -C c1 c2", "A0- B0- C0R", "")]
    [InlineData("group: one reference per path and type", "A B", "g+A g+A g+A:o", "A2R B0-", "g")]
    [InlineData("group released at 5 survives a clean at 5", "A B", "g+A g@5 c@5", "A1R B0-", "g")]
    [InlineData("group released at 5 is disposed by a clean at 6", "A B", "g+A g@5 c@5 c@6", "A0R B0-", "")]
    [InlineData("disposed group's bundle closes at the next clean", "A B", "g+A g+A:o g@1 c@2 c", "A0- B0-", "")]
    [InlineData("taking a released group back keeps its cache", "A B", "g+A g@5 gR c@6 g+A", "A1R B0-", "g")]
    [InlineData("clean with now 1 disposes only groups released between 0 and 1", "A B", "g+A h+B g@0.5 h@2 c@1", "A0R B1R", "h")]
    public void Catalogue_case(string label, string rows, string steps, string expected, string groups)
    {
        Loom.Log.ClearEntries();
        var (core, opener, _) = Catalogues.Build(rows);
        var manager = new AssetManager("", core, AssetMode.Bundle);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Apply(step, manager, opener);

        Assert.True(expected == State(core), $"{label}: expected {expected}, got {State(core)}");
        Assert.Equal(groups, string.Join(",", manager.groups.Select(g => g.name).Order()));
        foreach (var bundle in core.Bundles)
            Assert.Equal(bundle.loaded ? 1 : 0, opener.OpenCount(bundle.name) - opener.CloseCount(bundle.name));
        Assert.Equal(opener.FailingUnload.Count, Loom.Log.Entries.Count(e => e.Level == Loom.LogLevel.Error && e.Message.StartsWith("资源包卸载出错", StringComparison.Ordinal)));
    }

    private static void Apply(string step, AssetManager manager, FakeOpener opener)
    {
        var number = (string s) => double.Parse(s, CultureInfo.InvariantCulture);
        switch (step[0])
        {
            case '+':
                var asset = manager.LoadAsset<FakeAsset>(Path(step[1..]));
                Assert.Equal(opener.Failing.Contains(step[1..2]), asset == null);
                break;
            case '-':
                manager.UnloadAsset(Path(step[1..]));
                break;
            case '!':
                opener.Failing.Add(step[1..]);
                break;
            case '#':
                opener.FailingUnload.Add(step[1..]);
                break;
            case '?':
                opener.Failing.Remove(step[1..]);
                break;
            case 'c' when step.Length == 1:
                manager.Clean(0, 1000);
                break;
            case 'c' when step[1] == '@':
                manager.Clean(number(step[2..]), 1000);
                break;
            case 'c':
                manager.Clean(0, number(step[1..]) - 0.5);
                break;
            default:
                var group = manager.GetGroupForTest(step[0].ToString());
                var rest = step[1..];
                if (rest == "R")
                    manager.GetGroup(group.name);
                else if (rest[0] == '@')
                    manager.ReleaseGroup(group.name, number(rest[1..]));
                else if (rest.EndsWith(":o", StringComparison.Ordinal))
                    group.LoadAsset<OtherAsset>(Path(rest[1..^2]));
                else
                    group.LoadAsset<FakeAsset>(Path(rest[1..]));
                break;
        }
    }

    private static string Path(string bundleAndIndex) =>
        bundleAndIndex[..1] + "/" + (bundleAndIndex.Length > 1 ? bundleAndIndex[1..] : "1");

    private static string State(AssetCore core) => string.Join(" ", core.Bundles.Select(b =>
        b.name + b.Ref + (!b.loaded ? "-" : b.isRoot ? "R" : "D")));
}

internal static class GroupLookup
{
    /// <summary>The group of that name without changing its release time (creates it on first use).</summary>
    public static AssetGroup GetGroupForTest(this AssetManager manager, string name) =>
        manager.groups.FirstOrDefault(g => g.name == name) ?? manager.GetGroup(name);
}
