/*
 * Checks the timing rules of choices and of the typewriter by direct calls, without a screen:
 * Options turns a short notation into option data for CanNeverChoose and TimeLimit, and a bare
 * displayer component is asked for its text time.
 */
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OptionTimeLimitTests
{
    /// <summary>Options written as countdown seconds, "!" marking a disabled one: "5", "0!".</summary>
    private static List<OptionRendererData> Options(string written)
    {
        var store = new PlayerData();
        // "0!" becomes an option of zero seconds, meaning no countdown, whose condition 1 > 2 is
        // false and so disables it.
        return written.Split(' ').Select(o => new OptionRendererData(new OptionData
        {
            text = o,
            countDownTime = float.Parse(o.TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture),
            enableCondition = o.EndsWith('!') ? "1 > 2" : null,
        }, store)).ToList();
    }

    /// <summary>
    /// In "5! 3 0! 0!" the disabled 5 still sets the limit, while the disabled zeros do not make
    /// the list wait for ever.
    /// </summary>
    [Theory]
    [InlineData("5 8 8", 8f, false)]
    [InlineData("5 0", null, false)]
    [InlineData("5 0!", 5f, false)]
    [InlineData("5! 3 0! 0!", 5f, false)]
    [InlineData("0! 0!", null, true)]
    [InlineData("5! 0!", null, true)]
    [InlineData("5!", 5f, false)]
    public void A_list_waits_for_ever_only_while_an_option_without_countdown_can_be_clicked(string written, float? limit, bool neverChoose)
    {
        var options = Options(written);
        Assert.Equal(neverChoose, OptionView.CanNeverChoose(options));
        if (!neverChoose)
            Assert.Equal(limit, OptionView.TimeLimit(options));
    }

    /// <summary>
    /// Twenty letters in 0.5 s make 0.025 s each, and an ideograph takes 0.05 s: the last row is 7
    /// markup characters, 0.175 s, plus 0.05 s.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]
    [InlineData("你好!", 0.125f)]
    [InlineData("abcdefghijklmnopqrst", 0.5f)]
    [InlineData("<b>雾</b>", 0.225f)]
    public void Typewriter_time_counts_ideographs_and_every_other_unit_markup_included(string text, float seconds)
    {
        // The times are those of the normal speed, whatever speed the preferences met here remember.
        Loom.Storage.Prefs.DeleteKey(TextSpeedSetting.Key);
        var displayer = new Loom.SceneObject("Text").AddComponent<DialogueTextDisplayer>();
        Assert.Equal(seconds, displayer.GetTextTweenTime(text), 4);
    }
}
