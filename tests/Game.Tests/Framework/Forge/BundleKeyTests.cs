/*
 * Pins down how `ForgeTool.DeriveBundleKey` turns a text of at least 64 UTF-8 bytes and a scheme
 * into a 32-byte key. The first tests cover the text: its length, the exact bytes of the result,
 * and that equal input gives an equal key. The last one feeds in schemes that must be refused.
 * `Scheme` builds a valid scheme by default, and the bad ones are variations on it.
 */
using System.Text;
using Vesk.Forge;
using Xunit;

namespace MistyHarbour.Tests.Framework.Forge;

public class BundleKeyTests
{
    /// <summary>
    /// A run takes eight bytes, so four runs fill the 32-byte key; `afterReverse` marks a run that
    /// reads from the reversed text. With no runs given, bytes 0 to 15 are taken from the text and
    /// then from its reverse.
    /// </summary>
    private static BundleKeyScheme Scheme(int clearStart = 4, int clearLength = 3, params (int Start, bool After)[] runs) => new()
    {
        runs = (runs.Length > 0 ? runs : [(0, false), (8, false), (0, true), (8, true)])
            .Select(r => new BundleKeyRun { start = r.Start, afterReverse = r.After }).ToList(),
        clearStart = clearStart,
        clearLength = clearLength,
    };

    private static string Text64 => string.Concat(Enumerable.Range(0, 64).Select(i => (char)('A' + i % 26)));

    [Theory]
    [InlineData(63)]
    [InlineData(0)]
    public void A_text_shorter_than_64_bytes_is_refused(int length)
    {
        var error = Assert.Throws<ArgumentException>(() => ForgeTool.DeriveBundleKey(new string('x', length), Scheme()));
        // The whole message is compared, so the exception must carry no parameter name, which .NET
        // would append to it.
        Assert.Equal("key length must be 64", error.Message);
    }

    [Fact]
    public void Bytes_not_characters_are_counted()
    {
        var twoByteChars = new string('é', 32);
        Assert.Equal(64, Encoding.UTF8.GetByteCount(twoByteChars));
        Assert.Equal(32, ForgeTool.DeriveBundleKey(twoByteChars, Scheme()).Length);
    }

    [Fact]
    public void The_key_follows_the_scheme_runs_reversal_and_cleared_stretch()
    {
        var source = Encoding.UTF8.GetBytes(Text64);
        var reversed = source.Reverse().ToArray();
        // The joined 32 bytes are reversed as a whole, and only then are bytes 4 to 6 cleared; for
        // this text the key begins W X Y Z 0 0 0 D.
        var expected = source[0..8].Concat(source[8..16]).Concat(reversed[0..8]).Concat(reversed[8..16]).Reverse().ToArray();
        expected[4] = expected[5] = expected[6] = 0;

        Assert.Equal(expected, ForgeTool.DeriveBundleKey(Text64, Scheme()));
    }

    [Fact]
    public void Longer_texts_work_and_differing_texts_give_differing_keys()
    {
        var a = ForgeTool.DeriveBundleKey(Text64 + "tail", Scheme());
        var b = ForgeTool.DeriveBundleKey("z" + Text64, Scheme());
        Assert.Equal(32, a.Length);
        Assert.NotEqual(a, b);
        Assert.Equal(a, ForgeTool.DeriveBundleKey(Text64 + "tail", Scheme()));
    }

    /// <summary>
    /// Limits in numbers: a run from 57 would end at 65, past the 64 bytes; clearing 3 from 30
    /// would end at 33, past the 32-byte key; clearing 16 is already too much.
    /// </summary>
    public static TheoryData<string, BundleKeyScheme> BadSchemes => new()
    {
        { "three runs", new BundleKeyScheme { runs = Scheme().runs.Take(3).ToList(), clearStart = 0, clearLength = 2 } },
        { "run past byte 56", Scheme(4, 3, (57, false), (0, false), (0, true), (8, true)) },
        { "negative run", Scheme(4, 3, (-1, false), (0, false), (0, true), (8, true)) },
        { "reversed run first", Scheme(4, 3, (0, true), (0, false), (8, false), (8, true)) },
        { "one reversed run", Scheme(4, 3, (0, false), (0, false), (8, false), (8, true)) },
        { "nothing cleared", Scheme(4, 0) },
        { "clearing past the key", Scheme(30, 3) },
        { "clearing half the key", Scheme(0, 16) },
    };

    [Theory]
    [MemberData(nameof(BadSchemes))]
    public void Schemes_that_could_not_make_a_sound_key_are_refused(string label, BundleKeyScheme scheme)
    {
        var error = Assert.Throws<InvalidDataException>(() => ForgeTool.DeriveBundleKey(Text64, scheme));
        Assert.True(error.Message.StartsWith("BundleKey: ", StringComparison.Ordinal), label + ": " + error.Message);
    }
}
