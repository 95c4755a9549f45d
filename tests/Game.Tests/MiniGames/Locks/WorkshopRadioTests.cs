/*
 * Tunes the workshop radio by pressing its dials and checks which broadcast is heard, what it
 * leaves in the store and when the window closes. A matching station shows the tuned word, closes
 * the radio after a pause and then runs its events. Tests therefore step 1.2 seconds and settle
 * before they count lines in the teller. The digits outlast a closed window, and the static lasts
 * only while an untuned radio is open.
 */
using MistyHarbour.MiniGames.Locks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>The workshop's radio and its fuse panel, which the player closes when done.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkshopRadioTests : IDisposable
{
    private const string CountLine = "workshop_radio_keeper";
    private const string AgainLine = "workshop_radio_again";
    private const string FlatLine = "潮汐频道：北岸的公寓今晚没有人";

    private readonly RoomWorld workshop = new("Workshop");

    public void Dispose() => workshop.Dispose();

    private static string[] Dials(string presses) => presses.Select(c => "Dial" + c).ToArray();

    /// <summary>
    /// Counts exact matches only, so a repeated broadcast shows as 2 and a line that merely
    /// contains the text does not count.
    /// </summary>
    private int Heard(string line) => workshop.World.Teller.Lines.Count(l => l == line);

    /// <summary>
    /// The size of the whole sound list stands for the static, so it holds only while nothing else
    /// in the room is playing a sound.
    /// </summary>
    private int Statics => workshop.Sound.SoundDataList.Count;

    /// <summary>
    /// The dials start at 000 and wrap after 9: twelve presses leave 2, and thirteen leave 3, so
    /// the last case reaches 310 the long way round. The digits 555 match in both middle cases, but
    /// that station is heard only with tideChart at 1.
    /// </summary>
    [Theory]
    [InlineData("0001", 0f, "310", 1, 0)]
    [InlineData("000", 0f, "300", 0, 0)]
    [InlineData("000000000000", 0f, "200", 0, 0)]
    [InlineData("000001111122222", 0f, "555", 0, 0)]
    [InlineData("000001111122222", 1f, "555", 0, 1)]
    [InlineData("00000000000001", 0f, "310", 1, 0)]
    public void Dials_wrap_and_a_station_counts_only_while_its_condition_holds(string presses, float tideChart, string digits, int count, int flat)
    {
        // Set before the dials turn, since a station's condition has to hold when its digits come
        // up.
        workshop.World.Store.SetFloat("tideChart", tideChart);
        var window = workshop.Use("Radio", "Radio");

        workshop.Press(window, Dials(presses));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(digits, ((RadioGame)window.gameContent!).Digits);
        Assert.Equal(count, Heard(CountLine));
        Assert.Equal(flat, Heard(FlatLine));
        // Only the keeper's station sets this value; hearing the other one leaves it at 0.
        Assert.Equal(count > 0 ? 1f : 0f, workshop.World.Store.GetFloat("WMC4S2YuanNiu"));
        // A station heard closes the radio, as a solved puzzle closes; an untuned radio stays open.
        Assert.Equal(count + flat == 0, window.IsOpen);
    }

    [Fact]
    public void A_tuned_station_says_so_on_the_radio_then_closes_it_before_it_is_heard()
    {
        var window = workshop.Use("Radio", "Radio");
        var tuned = window.SceneObject.Find("Mask/Tuned")!;
        Assert.False(tuned.ActiveInHierarchy);

        workshop.Press(window, Dials("0001"));
        // No time has been stepped through for the pause yet, so the word is up and the window is
        // still open.
        Assert.True(tuned.ActiveInHierarchy, "the tuned word shows while the station comes in");
        Assert.True(window.IsOpen);

        workshop.Host.StepUntil(() => !window.IsOpen, "the radio to close", 300);
        workshop.Settle();
        Assert.Equal(1, Heard(CountLine));
        Assert.Equal(1f, workshop.World.Store.GetFloat("WMC4S2YuanNiu"));
    }

    [Fact]
    public void Closing_during_the_tuned_pause_waits_for_the_station_to_be_heard()
    {
        var window = workshop.Use("Radio", "Radio");
        workshop.Press(window, Dials("0001"));
        // This close is refused during the pause; closing here would otherwise cut off the station
        // before its line is said.
        workshop.Close(window);
        Assert.True(window.IsOpen);

        workshop.Host.StepSeconds(1.2);
        workshop.Settle();
        Assert.Equal(1, Heard(CountLine));
        // The station heard, the radio has closed by itself.
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void Tuning_the_same_station_again_queues_its_events_again()
    {
        var window = workshop.Use("Radio", "Radio");
        workshop.Press(window, Dials("0001"));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.False(window.IsOpen);

        window = workshop.Use("Radio", "Radio");
        // The reopened radio still stands at 310. Ten presses turn the middle dial from 1 all the
        // way round to 1, which matches again and plays the broadcast a second time.
        workshop.Press(window, Dials("1111111111"));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal(2, Heard(CountLine));
    }

    [Fact]
    public void A_radio_tuned_to_the_keeper_says_the_broadcast_again_each_time_it_is_used()
    {
        var window = workshop.Use("Radio", "Radio");
        workshop.Press(window, Dials("0001"));
        workshop.Host.StepUntil(() => !window.IsOpen, "the radio to close", 300);
        workshop.Settle();
        Assert.Equal(1, Heard(CountLine));

        // The broadcast's line was closed at once; each later use says the numbers again and still opens the dials.
        for (var use = 1; use <= 2; use++)
        {
            window = workshop.Use("Radio", "Radio");
            workshop.Settle();
            Assert.Equal(use, Heard(AgainLine));
            Assert.True(window.IsOpen);
            workshop.Close(window);
        }
        // Opening a tuned radio says only the shorter reminder; the broadcast itself needs the
        // dials to reach the station again.
        Assert.Equal(1, Heard(CountLine));
    }

    [Fact]
    public void The_first_station_in_order_wins_when_two_match()
    {
        var window = workshop.Use("Radio", "Radio");
        var radio = (RadioGame)window.gameContent!;
        // Both conditions hold, and after one press the digits 100 agree with [1] and with [1, 0].
        // List order decides, so only the first entry's event reaches the store.
        radio.correctPassword = [
            new RadioGame.CorrectPwdData { condition = "1 = 1", password = [1], targetRoomId = "SetFloat_First_1" },
            new RadioGame.CorrectPwdData { condition = "1 = 1", password = [1, 0], targetRoomId = "SetFloat_Second_1" },
        ];

        workshop.Press(window, Dials("0"));
        workshop.Host.StepSeconds(1.2);
        workshop.Settle();

        Assert.Equal((1f, 0f), (workshop.World.Store.GetFloat("First"), workshop.World.Store.GetFloat("Second")));
    }

    /// <summary>
    /// Reopening gives one sound rather than two, so closing did remove the earlier one. Tuning
    /// removes it as well and clears the radio's own reference to it.
    /// </summary>
    [Fact]
    public void The_static_plays_once_while_the_radio_is_open_and_stops_when_it_closes_or_is_tuned()
    {
        var window = workshop.Use("Radio", "Radio");
        Assert.Equal(1, Statics);
        workshop.Close(window);
        Assert.Equal(0, Statics);

        window = workshop.Use("Radio", "Radio");
        Assert.Equal(1, Statics);
        workshop.Press(window, Dials("0001"));
        workshop.Host.Step();

        Assert.Equal(0, Statics);
        Assert.Null(((RadioGame)window.gameContent!).noiseSoundData);
    }

    [Fact]
    public void Leaving_the_room_silences_the_radio()
    {
        workshop.Use("Radio", "Radio");
        Assert.Equal(1, Statics);

        // The window is left open on purpose: changing the map has to stop the static without a
        // close by the player.
        workshop.World.Run("EnterMap_Lighthouse");

        Assert.Equal(0, Statics);
    }
}
