/*
 * Checks the small state machine behind the stroke board, without a host or scene. Assigning
 * nextState only requests a change, which the next Update carries out; assigning null is the
 * exception and acts immediately. Each test adds states through a Journal, whose lines show which
 * callbacks ran and in what order.
 */
using MistyHarbour.Tests.Support;
using Vesk.Stroke;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stroke;

public sealed class LiteFSMTests
{
    /// <summary>
    /// Turns the enter, update and exit callbacks of its states into text lines in one shared list,
    /// so that order across states can be compared as a whole.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// A null LastState is written as "none" in lower case, which keeps it apart from the
        /// "None" a state carries before it belongs to a machine.
        /// </summary>
        public LiteFSMState Add(LiteFSM fsm, string name) => fsm.Add(name,
            s => Lines.Add($"enter {s.Name} from {s.LastState ?? "none"}"),
            s => Lines.Add($"update {s.Name} #{s.LoopTimes}"),
            s => Lines.Add($"exit {s.Name}"));
    }

    [Fact]
    public void The_first_transition_runs_no_exit_and_no_update_in_its_frame()
    {
        var fsm = new LiteFSM();
        var journal = new Journal();
        var watch = journal.Add(fsm, "watch");
        journal.Add(fsm, "hide");

        fsm.nextState = "watch";
        // The frame that enters a state is spent on the change: its 0.5 seconds do not reach
        // TickTime, and no update line appears.
        fsm.Update(0.5f);
        Assert.Equal(["enter watch from none"], journal.Lines);
        Assert.Null(watch.LastState);
        Assert.Equal(0f, watch.TickTime);
        Assert.Same(watch, fsm.activeState);

        fsm.Update(0.25f);
        fsm.Update(0.25f);
        Assert.Equal(2, watch.LoopTimes);
        Assert.Equal(0.5f, watch.TickTime, 3);
        Assert.Equal(0.25f, watch.DeltaTime);

        // The switching frame runs exit and enter only, so neither a third update of "watch" nor a
        // first one of "hide" is journalled.
        fsm.nextState = "hide";
        fsm.Update(0.1f);
        Assert.Equal(["enter watch from none", "update watch #1", "update watch #2", "exit watch",
            "enter hide from watch"], journal.Lines);
    }

    [Fact]
    public void Asking_for_the_active_state_cancels_a_pending_request()
    {
        var fsm = new LiteFSM();
        var journal = new Journal();
        journal.Add(fsm, "watch");
        journal.Add(fsm, "hide");
        fsm.nextState = "watch";
        fsm.Update(0f);

        // The second request names the state that is already active. It clears the pending "hide"
        // instead of leaving and re-entering "watch".
        fsm.nextState = "hide";
        fsm.nextState = "watch";
        fsm.Update(0f);

        Assert.Null(fsm.nextState);
        Assert.Equal("watch", fsm.activeState!.Name);
        Assert.DoesNotContain("exit watch", journal.Lines);
    }

    [Fact]
    public void Asking_for_none_exits_the_active_state_at_once()
    {
        var fsm = new LiteFSM();
        var journal = new Journal();
        journal.Add(fsm, "watch");
        fsm.nextState = "watch";
        fsm.Update(0f);

        fsm.nextState = null;

        Assert.Equal("exit watch", journal.Lines[^1]);
        Assert.Null(fsm.activeState);
        fsm.Update(1f);
        // The two lines are the enter and the exit; an Update without an active state adds
        // nothing.
        Assert.Equal(2, journal.Lines.Count);
    }

    [Fact]
    public void A_duplicate_name_fails()
    {
        var fsm = new LiteFSM();
        fsm.Add("watch");
        Assert.Throws<ArgumentException>(() => fsm.Add("watch"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_name_is_logged_and_dropped_and_the_active_state_carries_on(bool withActiveState)
    {
        var fsm = new LiteFSM();
        var journal = new Journal();
        journal.Add(fsm, "watch");
        if (withActiveState)
        {
            fsm.nextState = "watch";
            fsm.Update(0f);
        }
        // One line when "watch" has been entered, none otherwise. Skipping that many leaves only
        // what the bad request caused.
        var before = journal.Lines.Count;
        using var log = new LogCapture("nowhere");

        fsm.nextState = "nowhere";
        // The unknown name is dropped within this Update, and the active state still gets its
        // normal update and time in the same frame.
        fsm.Update(0.5f);

        Assert.Single(log.Errors);
        Assert.Null(fsm.nextState);
        if (withActiveState)
        {
            Assert.Equal("watch", fsm.activeState!.Name);
            Assert.Equal(["update watch #1"], journal.Lines.Skip(before));
            Assert.Equal(0.5f, fsm.activeState.TickTime);
        }
        else
        {
            Assert.Null(fsm.activeState);
            Assert.Empty(journal.Lines);
        }
        // A further Update logs nothing new, which proves that the bad request was not kept.
        fsm.Update(0f);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_state_made_without_a_machine_starts_named_None_and_Clear_forgets_all_without_exit()
    {
        var lone = new LiteFSMState();
        Assert.Equal("None", lone.Name);
        Assert.Equal("None", lone.LastState);

        var fsm = new LiteFSM();
        var journal = new Journal();
        var watch = journal.Add(fsm, "watch");
        Assert.Same(fsm, watch.Performer);
        fsm.nextState = "watch";
        fsm.Update(0f);
        // Unlike a null request, Clear drops the active state without its exit callback and also
        // removes the registered states.
        fsm.Clear();

        Assert.Null(fsm.activeState);
        Assert.DoesNotContain("exit watch", journal.Lines);
        Assert.False(fsm.TryGetState("watch", out _));
    }
}
