/*
 * Tests GeneralMapGameContent in a small window built by hand: a hidden lamp, a one-second
 * sequence that shows it, two play buttons and one item to collect. The constructor wires these
 * together, and xunit runs it anew for each test, so a test may still change totalStep or judgeStr
 * before it calls StartGame. From there the tests click, step the host's time and close or destroy
 * the window. Outcomes are read from the lamp_lit value, from the callbacks gathered in finishes
 * and from the analytics events.
 */
using Loom;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.Pages.Bag;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.MapGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GeneralMapGameContentTests : PuzzleWorld
{
    /// <summary>
    /// The sequence lasts 1 s and its clip covers 0.2 to 1.0 s. A wait of 0.5 s therefore lands
    /// inside the clip, and a wait of 1.2 s runs past the end.
    /// </summary>
    private const string LampSequence = """
        {"name": "lamp", "duration": 1.0,
         "tracks": [{"type": "activation", "name": "Lamp", "target": "Lamp", "clips": [{"start": 0.2, "duration": 0.8}]}]}
        """;

    private readonly SceneObject window;
    private readonly GeneralMapGameContent game;
    private readonly SequencePlayer sequence;
    private readonly Button[] buttons;
    private readonly Item item;

    public GeneralMapGameContentTests()
    {
        window = SceneObject.CreateUI("Window_General", canvas);
        var stage = SceneObject.CreateUI("Stage", window);
        Box("Lamp", stage, 0, 100).SetActive(false);
        sequence = stage.AddComponent<SequencePlayer>();
        sequence.PlayOnStart = false;
        sequence.Asset = SequenceAsset.Parse("lamp", LampSequence);
        buttons = [ButtonBox("PlayA", window, -150, -200), ButtonBox("PlayB", window, 150, -200)];
        item = Box("Key", window, 300, 0).AddComponent<Item>();
        game = window.AddComponent<GeneralMapGameContent>();
        game.playableDirector = sequence;
        game.playBtns.AddRange(buttons);
        game.collectItems.Add(item);
        game.resultStr = "lamp_lit = 1";
        game.totalStep = 2;
        // The fields are filled before this first step, so the components meet them complete on
        // their first frame.
        host.Step();
    }

    private float LampLit => flow.playerData!.GetFloat("lamp_lit");

    [Fact]
    public void Its_buttons_play_it_to_the_step_count_and_an_item_collected_ends_it_as_done()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        driver.Click(buttons[0]);
        Assert.False(buttons[0].Interactable);
        // This runs the first play to its end. With totalStep at 2, one finished play must leave
        // the result unapplied.
        host.StepSeconds(1.2);
        Assert.Equal(0f, LampLit);

        driver.Click(buttons[1]);
        host.StepSeconds(0.5);
        Assert.True(window.Find("Stage/Lamp")!.ActiveSelf);
        host.StepSeconds(0.7);
        Assert.Equal(1f, LampLit);
        Assert.Equal(sequence.Duration, game.pauseTime);
        Assert.Empty(finishes);

        driver.Click(item);
        host.Step(2);
        // The list holds one null, so the finish callback came exactly once and with a null
        // argument.
        Assert.Equal([null], finishes);
        var end = Assert.Single(analytics.Events, e => e.Event == "c3_GameEnd");
        Assert.Equal(GameContent.FinishedStatus, end.Properties["finishStatus"]);
    }

    [Fact]
    public void A_false_condition_shows_the_end_hides_the_items_and_still_ends_on_any_item()
    {
        // Nothing in this test sets lamp_fixed, so the condition is false and the game goes
        // straight to the sequence's end.
        game.judgeStr = "lamp_fixed > 0";
        game.StartGame(flow, finishes.Add);
        host.Step();
        Assert.Equal(sequence.Duration, sequence.Time);
        Assert.NotEqual(SequencePlayState.Playing, sequence.State);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.All(buttons, b => Assert.False(b.Interactable));

        // The item is hidden and cannot be clicked, so the event is fired directly. It names no
        // item, which is why any collected item ends the game.
        EventCenter.Fire(EventDefine.ItemCollected);
        host.Step(2);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void Closing_mid_play_applies_nothing_and_reopening_plays_on_from_there()
    {
        game.totalStep = 1;
        game.StartGame(flow, finishes.Add);
        host.Step();
        driver.Click(buttons[0]);
        host.StepSeconds(0.5);
        window.SetActive(false);
        // About 0.5 s of the play is left at closing, so 2 s would be enough to finish it if the
        // sequence ran on in a closed window.
        host.StepSeconds(2);
        Assert.Equal(0f, LampLit);
        Assert.InRange(game.pauseTime, 0.4, 0.6);

        window.SetActive(true);
        // Going on from about 0.5 s, this reaches about 0.9 s, still short of the end, and the
        // next 0.3 s passes it. A play restarted from zero would only be at 0.7 s by then, so
        // lamp_lit turning 1 proves that it resumed.
        host.StepSeconds(0.4);
        Assert.Equal(0f, LampLit);
        host.StepSeconds(0.3);
        Assert.Equal(1f, LampLit);
    }

    [Fact]
    public void A_window_closed_and_opened_again_finishes_its_play_once()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        window.SetActive(false);
        host.Step();
        window.SetActive(true);
        // The same callback is handed over a second time. If the first start still listened as
        // well, finishes would hold two nulls and the end event would be logged twice.
        game.StartGame(flow, finishes.Add);
        host.Step();

        driver.Click(item);
        host.Step(3);
        Assert.Equal([null], finishes);
        Assert.Single(analytics.Events, e => e.Event == "c3_GameEnd");
    }

    [Fact]
    public void A_room_torn_down_mid_play_applies_nothing()
    {
        game.totalStep = 1;
        game.StartGame(flow, finishes.Add);
        host.Step();
        driver.Click(buttons[0]);
        host.StepSeconds(0.5);
        SceneObject.Destroy(window);
        host.Step(2);
        Assert.Equal(0f, LampLit);
        Assert.Empty(finishes);
    }

    [Fact]
    public void Plays_past_the_step_count_apply_the_result_no_more()
    {
        game.totalStep = 1;
        game.StartGame(flow, finishes.Add);
        host.Step();
        driver.Click(buttons[0]);
        host.StepSeconds(1.2);
        Assert.Equal(1f, LampLit);
        // The 5 is a marker: applying the result again would write 1 over it.
        flow.playerData!.SetFloat("lamp_lit", 5f);
        driver.Click(buttons[1]);
        host.StepSeconds(1.2);
        Assert.Equal(5f, LampLit);
    }
}
