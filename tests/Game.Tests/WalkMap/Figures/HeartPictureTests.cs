using Loom.Graphics;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Figures;

/// <summary>
/// The heartbeat meter's heart fills the rect it is drawn in as its picture is, so the picture itself must hold
/// the whole heart: a clear border on every side, and two rounded lobes at its top, none cut flat by the edge.
/// </summary>
public sealed class HeartPictureTests
{
    private static Texture2D Heart() => ShippedPictures.Load("Pictures", "WalkMap", "heart.png");

    /// <summary>The runs of drawn pixels across a row counted from the top, as (first column, length).</summary>
    private static List<(int From, int Length)> Runs(Texture2D picture, int row)
    {
        var runs = new List<(int, int)>();
        var start = -1;
        for (var x = 0; x <= picture.Width; x++)
        {
            var drawn = x < picture.Width && picture.AtRow(x, row).A > 0.5f;
            if (drawn && start < 0)
                start = x;
            else if (!drawn && start >= 0)
            {
                runs.Add((start, x - start));
                start = -1;
            }
        }
        return runs;
    }

    [Fact]
    public void The_heart_stands_clear_of_every_edge_of_its_picture()
    {
        var heart = Heart();
        var edges = new[] { 0, heart.Height - 1 }.Select(row => ("row " + row, Runs(heart, row).Count))
            .Concat(new[] { 0, heart.Width - 1 }.Select(x =>
                ("column " + x, Enumerable.Range(0, heart.Height).Count(y => heart.GetPixel(x, y).A > 0.5f))));
        Assert.All(edges, edge => Assert.True(edge.Item2 == 0, "the heart is cut at its picture's " + edge.Item1));
    }

    [Fact]
    public void The_hearts_top_is_two_rounded_lobes()
    {
        var heart = Heart();
        var top = Enumerable.Range(0, heart.Height).First(row => Runs(heart, row).Count > 0);
        var lobes = Runs(heart, top);
        Assert.True(lobes.Count == 2, $"the heart's top row {top} has {lobes.Count} runs, not two lobes");
        // Rounded: each lobe widens over the rows beneath its crown instead of starting at its full width.
        var below = Runs(heart, top + 3);
        Assert.True(below.Sum(r => r.Length) > lobes.Sum(r => r.Length) + 8,
            $"the lobes are {lobes.Sum(r => r.Length)} wide at their crown and {below.Sum(r => r.Length)} three rows down");
    }
}
