/*
 * Drives a small piano of three keys through simulated clicks, with the melody 2, 0, 1. The
 * constructor builds the keys and note images and steps the host once; each test then starts the
 * game, plays keys and steps time so the judged melody can take effect. The outcome is read from
 * the player data flag, the note images and the game's result, since the piano does not call the
 * finish callback.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PianoGameTests : PuzzleWorld
{
    private readonly PianoGame game;

    public PianoGameTests()
    {
        var root = SceneObject.CreateUI("Piano", canvas);
        game = root.AddComponent<PianoGame>();
        for (var i = 0; i < 3; i++)
        {
            // The x of pos is the column of the note with the same index, and its y is the height
            // a note takes when this key is pressed: 0, 20 and 40.
            game.keyDatas.Add(new PianoGame.KeyData { btn = ButtonBox("Key" + i, root, -200 + i * 200, -200), pos = new(-100 + i * 100, 20 * i) });
            var note = Box("Note" + i, root, 0, 200, 20, 20).GetComponent<Image>()!;
            note.RaycastTarget = false;
            game.keyImages.Add(note);
        }
        game.correctPassword = [2, 0, 1];
        game.hideKeyIndex = 1;
        game.successResult = "PianoMelodyFound";
        host.Step();
    }

    private void Play(params int[] keys)
    {
        foreach (var key in keys)
            driver.Click(game.keyDatas[key].btn!);
    }

    [Fact]
    public void The_right_melody_after_a_wrong_one_sets_the_flag_and_darkens_a_key()
    {
        game.StartGame(flow, finishes.Add);
        Play(0, 1, 2);
        host.StepSeconds(0.5);
        Assert.False(flow.playerData!.GetBool("PianoMelodyFound"));
        // The notes must be hidden again by now, so that the next melody starts on an empty sheet.
        Assert.All(game.keyImages, n => Assert.False(n.SceneObject.ActiveSelf));

        Play(2, 0, 1);
        host.StepSeconds(0.5);
        Assert.True(flow.playerData.GetBool("PianoMelodyFound"));
        Assert.Equal(Color.Black, game.keyDatas[1].btn!.TargetGraphic!.Color);
        Assert.Empty(finishes); // the piano never finishes by itself
    }

    [Fact]
    public void Each_note_is_written_at_its_column_and_the_pressed_keys_height()
    {
        game.StartGame(flow, finishes.Add);
        Play(2, 0);
        var second = game.keyImages[1].SceneObject.RectTransform!.AnchoredPosition;
        Assert.True(game.keyImages[1].SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0, 0), second); // column of key 1, height of key 0
        Assert.False(game.keyImages[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_found_melody_stays_found_when_the_game_starts_again()
    {
        game.StartGame(flow, finishes.Add);
        Play(2, 0, 1);
        host.StepSeconds(0.5);
        game.StartGame(flow, finishes.Add);
        // A wrong melody after the restart must not take back the result won before it.
        Play(0, 0, 0);
        host.StepSeconds(0.5);
        Assert.Equal(0, game.result);
    }
}
