/*
 * Pins the results of several small developer helpers: TestCut's ordering, splitting, median and
 * picture grid, a button attribute's default flags, and the form of the pinyin table. Each row of
 * Cases names a situation, Run maps that name to a call and turns its result into text, and the
 * theory compares the text with the expected one. A new case therefore needs both a row and a
 * branch in Run. The grid is built in a headless scene, while the pinyin checks read the game's
 * real content.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Editor;
using Xunit;

namespace MistyHarbour.Tests.Editor;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TestLeftoversTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "balanced cut of 6", "3,1,5,0,2,4,6" },
        { "balanced cut of 0", "0" },
        { "split of 1, 2", "1,1,2,2" },
        { "split of nothing", "" },
        { "median of 4, 1, 3, 2", "2.5" },
        { "2 x 2 grid names", "Pic_0_0_0,Pic_1_0_1,Pic_0_1_2,Pic_1_1_3" },
        { "2 x 2 grid uv of the last", "0.5,0.5,0.5,0.5" },
        { "tool-button flags", "60" },
        { "pinyin first and last", "a     :,zuo   :" },
        { "pinyin format", "ok" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_developer_leftovers_give_their_results(string situation, string expected) =>
        Assert.Equal(expected, Run(situation));

    private static string Run(string situation)
    {
        switch (situation)
        {
            // Seven values, 0 to 6, come out middle first and then the middles of the halves: 3,
            // then 1 and 5, then 0, 2, 4 and 6.
            case "balanced cut of 6":
                return Join(new TestCut().DoBalanceCut(6));
            case "balanced cut of 0":
                return Join(new TestCut().DoBalanceCut(0));
            case "split of 1, 2":
                return Join(TestCut.SplitArray([1, 2]));
            case "split of nothing":
                return Join(TestCut.SplitArray([]));
            case "median of 4, 1, 3, 2":
                // Sorted, the input is 1, 2, 3, 4, and with an even count the median is the mean
                // of 2 and 3, so 2.5.
                return TestCut.GetMedian([4, 1, 3, 2]).ToString(CultureInfo.InvariantCulture);
            case "2 x 2 grid names":
                return Join(Grid().Select(p => p.Name));
            case "2 x 2 grid uv of the last":
                // The fourth cell of a 2 x 2 grid starts halfway along both axes and covers half
                // the texture each way, which gives 0.5 four times.
                var uv = Grid()[3].Uv;
                return Join(new[] { uv.X, uv.Y, uv.Width, uv.Height });
            case "tool-button flags":
                return ((int)InvokeButtonAttribute.defaultFlags).ToString(CultureInfo.InvariantCulture);
            case "pinyin first and last":
                var table = PinyinEntries();
                // The first seven characters are the syllable padded with spaces to six, then the
                // colon: "zuo" takes three spaces, "a" takes five.
                return table[0][..7] + "," + table[^1][..7];
            case "pinyin format":
                return PinyinProblem() ?? "ok";
            default:
                throw new ArgumentException(situation);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 does not turn into "0,5" and blur with
    /// the separator on some machines.
    /// </summary>
    private static string Join<T>(IEnumerable<T> values) => string.Join(",", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));

    private static List<(string Name, Rect Uv)> Grid()
    {
        // The host lives only until this method returns, so names and UV rectangles are gathered
        // into a list before the scene goes.
        using var host = HeadlessHost.Create();
        var root = SceneObject.CreateUI("Board");
        root.RectTransform!.SizeDelta = new Vector2(200, 100);
        var cut = root.AddComponent<TestCut>();
        (cut.width, cut.height, cut.texture2D) = (2, 2, new Texture2D(4, 4));
        // Refreshing twice and still finding four children below shows that a repeated refresh
        // does not pile up cells.
        cut.RefreshChildren();
        cut.RefreshChildren();
        var children = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).ToList();
        Assert.Equal(4, children.Count);
        // A board of 200 x 100 cut into 2 x 2 gives cells of 100 x 50.
        Assert.Equal(new Vector2(100, 50), children[0].RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(0, 0), children[3].RectTransform!.AnchoredPosition);
        return children.Select(o => (o.Name, o.GetComponent<RawImage>()!.UvRect)).ToList();
    }

    private static List<string> PinyinEntries()
    {
        var content = new ContentFolderResolver(MistyHarbour.Boot.ContentLocator.FindRoot()!);
        return ((PinyinTable)content.Resolve(PinyinTable.AssetAddress, typeof(PinyinTable))!).codes;
    }

    private static readonly Regex Entry = new(@"^(?<syllable>[a-z]+) *:(?<chars>\p{IsCJKUnifiedIdeographs}+)$");

    /// <summary>What breaks the table's form, or none.</summary>
    private static string? PinyinProblem()
    {
        var entries = PinyinEntries();
        var syllables = new List<string>();
        foreach (var entry in entries)
        {
            var match = Entry.Match(entry);
            // The pattern allows any number of spaces, so the colon's place is checked apart:
            // index 6 for every entry, with "zhuang" filling the column unpadded.
            if (!match.Success || entry.IndexOf(':', StringComparison.Ordinal) != 6)
                return "bad entry: " + entry;
            syllables.Add(match.Groups["syllable"].Value);
        }
        // Comparing with a sorted copy would let repeated neighbours through, hence the separate
        // distinct count.
        if (!syllables.SequenceEqual(syllables.Order(StringComparer.Ordinal)) || syllables.Distinct().Count() != syllables.Count)
            return "syllables not in alphabetical order or repeated";
        if (!syllables.Contains("zhuang") || !syllables.Contains("ei"))
            return "a syllable is missing";
        // Seven characters of each entry are the padded syllable and colon; the rest are
        // ideographs from a block where each takes one char, so the lengths add up to a character
        // count.
        var characters = entries.Sum(e => e.Length - 7);
        if (entries.Count is < 380 or > 420 || characters is < 6500 or > 7000)
            return "size off: " + entries.Count + " entries, " + characters + " characters";
        return entries.Single(e => e.StartsWith("ang ", StringComparison.Ordinal)).Contains('昂', StringComparison.Ordinal) ? null : "ang lacks 昂";
    }
}
