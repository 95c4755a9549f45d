/*
 * Checks that an order counts as entered when the latest presses end with it. Earlier slips do not
 * matter, but a press after the order does: BCAD ends in CAD, not BCA.
 */
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

public sealed class TapOrderTests
{
    private static readonly string[] Buttons = ["A", "B", "C", "D"];

    /// <summary>
    /// Maps letters to entries by their distance from A, so C gives index 2; only A to D are valid.
    /// </summary>
    private static List<string> Presses(string letters) => letters.Select(c => Buttons[c - 'A']).ToList();

    [Theory]
    [InlineData("BCA", "BCA", true)]
    [InlineData("BC", "BCA", false)]
    [InlineData("DBCA", "BCA", true)] // a slip before the order still wins
    [InlineData("BCBCA", "BCA", true)]
    [InlineData("BCAD", "BCA", false)]
    [InlineData("ACB", "BCA", false)]
    [InlineData("A", "", false)] // an empty order is never entered
    [InlineData("", "", false)]
    public void The_latest_presses_enter_the_order(string presses, string order, bool expected)
    {
        Assert.Equal(expected, TapOrder.IsEntered(Presses(presses), Presses(order)));
    }
}
