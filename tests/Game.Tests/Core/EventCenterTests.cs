/*
 * Pins down the contract of the static event centre: the order of calls, duplicate subscriptions,
 * removal, argument kinds, changes made during a fire, and exceptions. The tests subscribe small
 * recording callbacks, fire an event and compare what was recorded. Since the subscriptions are
 * static, a TestWorld is made for each test and disposed after it, and the class sits in the
 * shared world collection.
 */
using MistyHarbour.Core;
using MistyHarbour.Tests.Story;
using Xunit;

namespace MistyHarbour.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class EventCenterTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Callbacks_run_in_subscription_order_and_a_callback_added_twice_runs_twice()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        EventCenter.Subscribe(EventDefine.ItemCollected, a);
        EventCenter.Subscribe(EventDefine.ItemCollected, b);
        EventCenter.Subscribe(EventDefine.ItemCollected, a);

        EventCenter.Fire(EventDefine.ItemCollected);

        Assert.Equal(["a", "b", "a"], calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_last_occurrence_and_ignores_unknown_callbacks()
    {
        var calls = new List<string>();
        Action<string> a = v => calls.Add("a" + v);
        Action<string> b = v => calls.Add("b" + v);
        EventCenter.Subscribe(EventDefine.PlayerDataSeted, a);
        EventCenter.Subscribe(EventDefine.PlayerDataSeted, b);
        EventCenter.Subscribe(EventDefine.PlayerDataSeted, a);

        // The list is a, b, a and loses its last a, which leaves a, b. Removing the first a
        // instead would leave b, a and record "bK" before "aK", so the expected order tells the
        // two apart.
        EventCenter.Unsubscribe(EventDefine.PlayerDataSeted, a);
        // This lambda was never subscribed, so removing it must leave the list as it is and not
        // throw.
        EventCenter.Unsubscribe(EventDefine.PlayerDataSeted, (Action<string>)(_ => { }));
        EventCenter.Fire(EventDefine.PlayerDataSeted, "K");

        Assert.Equal(["aK", "bK"], calls);
    }

    [Fact]
    public void Subscribe_unsubscribe_subscribe_again_runs_once()
    {
        var count = 0;
        Action a = () => count++;
        EventCenter.Subscribe(EventDefine.Localize_Changed, a);
        EventCenter.Unsubscribe(EventDefine.Localize_Changed, a);
        // Subscribing again after the removal leaves one entry, so a count of 2 would mean that
        // the unsubscribe had no effect.
        EventCenter.Subscribe(EventDefine.Localize_Changed, a);

        EventCenter.Fire(EventDefine.Localize_Changed);

        Assert.Equal(1, count);
    }

    [Fact]
    public void Firing_the_other_kind_or_an_unknown_id_does_nothing()
    {
        var count = 0;
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, _ => count++);

        // Three misses in a row: no argument where a string is expected, an event without a
        // subscriber in this test, and an int where a string is expected. None may throw or reach
        // the callback.
        EventCenter.Fire(EventDefine.PlayerDataSeted);
        EventCenter.Fire(EventDefine.GetResVersion);
        EventCenter.Fire(EventDefine.PlayerDataSeted, 5);

        Assert.Equal(0, count);
    }

    [Fact]
    public void Subscribing_with_the_other_argument_kind_is_refused_with_an_error_and_the_entry_kept()
    {
        var texts = new List<string>();
        var plain = 0;
        var numbers = 0;
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, texts.Add);
        EventCenter.Subscribe(EventDefine.ItemCollected, () => plain++);

        // The first subscription fixes the argument kind of an event. These three differ from it
        // in turn: none against string, int against string, and string against none.
        EventCenter.Subscribe(EventDefine.PlayerDataSeted, () => plain++);
        EventCenter.Subscribe<int>(EventDefine.PlayerDataSeted, _ => numbers++);
        EventCenter.Subscribe<string>(EventDefine.ItemCollected, texts.Add);

        EventCenter.Fire(EventDefine.PlayerDataSeted, "Oil");
        EventCenter.Fire(EventDefine.PlayerDataSeted);
        EventCenter.Fire(EventDefine.PlayerDataSeted, 3);
        EventCenter.Fire(EventDefine.ItemCollected);
        EventCenter.Fire(EventDefine.ItemCollected, "Key");

        // Of the five fires, only the two that match the kept kind get through: "Oil" reaches
        // texts, and the plain ItemCollected raises plain to 1. Had the refused plain callback
        // been stored, plain would be 2.
        Assert.Equal(["Oil"], texts);
        Assert.Equal(1, plain);
        Assert.Equal(0, numbers);
        Assert.Equal(
            [
                "EventCenter: PlayerDataSeted already carries callbacks of another argument kind",
                "EventCenter: PlayerDataSeted already carries callbacks of another argument kind",
                "EventCenter: ItemCollected already carries callbacks of another argument kind",
            ],
            TestWorld.Errors);
    }

    [Fact]
    public void A_callback_may_unsubscribe_itself_and_subscribe_another_while_firing()
    {
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        // Declared as null first because the lambda below has to name itself in order to
        // unsubscribe.
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, self!);
            EventCenter.Subscribe(EventDefine.AudioVolume_Changed, late);
        };
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, self);
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, () => calls.Add("second"));

        EventCenter.Fire(EventDefine.AudioVolume_Changed);
        EventCenter.Fire(EventDefine.AudioVolume_Changed);

        // The first fire runs self and second: removing self does not skip second, and late, added
        // during the fire, waits. The list is then second, late, which is what the second fire
        // runs.
        Assert.Equal(["self", "second", "second", "late"], calls);
    }

    [Fact]
    public void A_throwing_callback_stops_the_rest_and_reaches_the_caller()
    {
        var reached = false;
        EventCenter.Subscribe(EventDefine.ItemCollected, () => throw new InvalidOperationException("boom"));
        EventCenter.Subscribe(EventDefine.ItemCollected, () => reached = true);

        // The exception comes out of Fire with its own type, not wrapped, and the callback
        // subscribed after the throwing one is not run.
        Assert.Throws<InvalidOperationException>(() => EventCenter.Fire(EventDefine.ItemCollected));
        Assert.False(reached);
    }
}
