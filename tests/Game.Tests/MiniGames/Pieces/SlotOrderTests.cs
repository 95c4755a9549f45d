/*
 * Checks SlotOrder.Arrange, which lays a list out by a start order and reports a fault text, or
 * null when the order is usable. A faulty order still yields a full row, in list order.
 */
using MistyHarbour.MiniGames.Pieces;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Pieces;

public sealed class SlotOrderTests
{
    private static readonly string[] Items = ["a", "b", "c", "d"];

    /// <summary>
    /// Each number is the place of the item at that index: 3, 1, 0, 2 sends a to 3, b to 1, c to 0
    /// and d to 2, which reads "cbda". The refused orders are too short, too long, doubled, past
    /// the end and negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 0, 2 }, "cbda", false)]
    [InlineData(new[] { 0, 1, 2, 3 }, "abcd", false)]
    [InlineData(new[] { 3, 1, 0 }, "abcd", true)]
    [InlineData(new[] { 3, 1, 0, 2, 4 }, "abcd", true)]
    [InlineData(new[] { 1, 1, 0, 2 }, "abcd", true)]
    [InlineData(new[] { 0, 1, 2, 4 }, "abcd", true)]
    [InlineData(new[] { -1, 1, 2, 3 }, "abcd", true)]
    public void Items_start_where_the_order_puts_them_or_in_list_order_when_it_is_not_one_place_each(int[] order, string row, bool problem)
    {
        var laid = SlotOrder.Arrange(Items, order, out var fault);
        Assert.Equal(row, string.Concat(laid));
        Assert.Equal(problem, fault != null);
    }

    [Fact]
    public void A_start_order_of_the_wrong_length_names_the_mismatch()
    {
        SlotOrder.Arrange(Items, [0, 1], out var fault);
        Assert.Equal("初始顺序个数与物品个数不一致", fault);
    }
}
