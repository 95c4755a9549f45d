/*
 * Builds a radio and a slider panel by hand with lists of unequal length, and checks that each
 * logs the mismatch and stays unsolved. The lists are filled before the first host step so that
 * the component's start finds them; StartGame follows, and then the logged errors and the result
 * are read. A result of -1 stands for no solution found.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>Lists authored shorter than the parts they go with: logged at start, and the game goes on safely.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AuthoredListTests : LockWorld
{
    [Fact]
    public void A_radio_with_a_station_longer_than_its_dials_never_finds_it_and_surplus_dials_do_nothing()
    {
        var root = SceneObject.CreateUI("Radio", canvas);
        var radio = root.AddComponent<RadioGame>();
        // One digit for two dials and a station of two digits. The first click turns the digit
        // from 0 to 1, the second dial has no digit to turn, and "1" is not enough for the station
        // 1, 1.
        radio.playerInputs = [0];
        radio.numberBtnList = [Box("Dial0", root, -50, 0).AddComponent<Button>(), Box("Dial1", root, 50, 0).AddComponent<Button>()];
        radio.correctPassword = [new RadioGame.CorrectPwdData { condition = "1 = 1", password = [1, 1] }];
        host.Step();

        radio.StartGame(flow, null);
        driver.Click(radio.numberBtnList[0]!);
        driver.Click(radio.numberBtnList[1]!);
        host.Step(2);

        Assert.Equal("1", radio.Digits);
        Assert.Equal(-1, radio.result);
        // The messages are matched by a part of their text: the station can never be tuned in, and
        // the surplus dials have no effect.
        Assert.Contains(Errors, e => e.Contains("RadioGame Radio", StringComparison.Ordinal) && e.Contains("永远调不到", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("多出的旋钮不起作用", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slider_panel_short_of_sliders_or_lines_logs_and_skips_what_is_missing()
    {
        // One slider and no lines stand against a password of two values, so the panel is short on
        // both counts.
        const int sliders = 1, lines = 0;
        var root = SceneObject.CreateUI("Panel", canvas);
        var panel = root.AddComponent<SlideBlockGame>();
        panel.items = Enumerable.Range(0, sliders).Select(i => (Slider?)SceneObject.CreateUI("Slider" + i, root).AddComponent<Slider>()).ToArray();
        panel.languageKeys = Enumerable.Repeat("台词", lines).ToArray();
        panel.correctPwd = [1, 2];
        panel.playerInputs = [0];
        host.Step();

        panel.StartGame(flow, null);
        host.Step();

        // Three separate complaints are expected: at least two are needed, the panel can never be
        // solved, and a missing line is skipped.
        Assert.Contains(Errors, e => e.Contains("至少要两个", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("永远解不开", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("台词，跳过", StringComparison.Ordinal));
        Assert.Equal(-1, panel.result);
    }
}
