/*
 * Drives the editor's test play through its buttons and checks what the player sees and what lands
 * in the data. A test starts a play from the head bar, steps the host until the expected line or
 * value appears, and then looks at the labels, the recorded draw calls or the player data panel.
 * Two sets of data matter: dataDefine.originPlayerData holds the values a new game starts with,
 * while Maker.PlayerData holds those of the running play. The EditorWorld is made anew for each
 * test and disposed after it.
 */
using Loom.UI;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>Test plays on the game's story screen inside the editor, on the editor's own store.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TestPlayTests : IDisposable
{
    private const string Line = "PlayStage/StoryScreen/Dialogue/DialoguePanel/DialogueText";
    private readonly EditorWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The line's result lands when the reader moves on; the click waits out the frame the line completes on.</summary>
    private void NextLine()
    {
        world.Host.Step(2);
        world.Click("PlayStage/StoryScreen/Dialogue/NextDialogueBtn");
    }

    private string ShownLine() => world.Find(Line).GetComponent<Label>()!.PlainText;

    [Fact]
    public void Playing_from_the_selected_node_shows_its_line_and_puts_its_results_in_the_editors_store()
    {
        // The start value is 4 and the selected node's result brings it to 5, so the running play
        // must have taken over the start values.
        world.Maker.dataDefine!.originPlayerData.SetFloat("visits", 4);
        world.Driver.Click(world.Maker.editorNodeItemList![2].contentBtn!);
        world.Click("EditorHead/PlayFromCurrent");

        Assert.True(world.Find("PlayHead").ActiveSelf);
        Assert.False(world.Find("EditorHead").ActiveSelf);
        world.Host.StepUntil(() => ShownLine() == "雾散了。", "the selected node's line");
        Assert.Equal("月", world.Find("PlayStage/StoryScreen/Dialogue/RoleNamePanel/RoleName").GetComponent<Label>()!.Text);
        // This line is in none of the language tables, as TextReportTests shows, yet playing it
        // must show the line itself without logging a missing text.
        Assert.DoesNotContain(world.Errors, e => e.Contains("没有找到对应的多语言文本", StringComparison.Ordinal));
        NextLine();
        // The result arrives some frames after the click, so the test steps until it is there
        // instead of asserting at once.
        world.Host.StepUntil(() => world.Maker.PlayerData.GetFloat("visits") == 5, "the line's result");

        world.Click("PlayHead/PlayerData");
        var rows = world.Maker.playerDataEditPanel!.floatDataItemList!;
        var visits = rows.Single(r => r.keyInput!.Text == "visits");
        Assert.Equal("5", visits.valueInput!.Text);
        Assert.True(world.Driver.IsShown("**玩家本轮游戏当前数据**"));

        // A test play must leave no save file: the folder is either absent or empty.
        Assert.False(Directory.Exists(SaveLoadManager.SaveFileFolderPath) && Directory.EnumerateFiles(SaveLoadManager.SaveFileFolderPath).Any());
        // The start values still read 4, so the play changed its own data and not the story's
        // definition.
        Assert.Equal(4, world.Maker.dataDefine.originPlayerData.GetFloat("visits"));
    }

    [Fact]
    public void A_test_play_on_a_node_without_a_picture_hides_the_editors_windows_behind_an_opaque_ground()
    {
        world.Driver.Click(world.Maker.editorNodeItemList![2].contentBtn!);
        world.Click("EditorHead/PlayFromCurrent");
        world.Host.StepUntil(() => ShownLine() == "雾散了。", "the line of the node whose picture is missing");

        var calls = Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>().ToList();
        // Calls are taken in drawing order, so whatever comes after the backdrop is painted over
        // it.
        var ground = calls.FindIndex(c => c.Source.SceneObject.Path == EditorWorld.Root + "PlayStage/Backdrop");
        Assert.True(ground >= 0, "the ground under the story screen is drawn");
        var quad = calls[ground].Quad;
        // Full alpha and corners at (0, 0) and (1920, 1080) mean that nothing drawn earlier shows
        // through or beside the ground.
        Assert.Equal(1f, quad.Color.A);
        Assert.Equal(new System.Numerics.Vector2(0, 0), quad.BottomLeft);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), quad.TopRight);
        // After the backdrop only the stage and the play head may draw; any other path left in
        // this list is an editor window showing over the play.
        var editorAbove = calls.Skip(ground + 1)
            .Select(c => c.Source.SceneObject.Path)
            .Where(path => !path.StartsWith(EditorWorld.Root + "PlayStage/", StringComparison.Ordinal) &&
                           !path.StartsWith(EditorWorld.Root + "PlayHead", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(editorAbove);

        world.Click("PlayHead/Stop");
        Assert.False(world.Find("PlayStage/Backdrop").ActiveSelf);
    }

    [Fact]
    public void Stopping_returns_to_editing_and_a_new_play_starts_again_from_the_new_game_state()
    {
        world.Click("EditorHead/Play");
        world.Host.StepUntil(() => ShownLine() == "灯还亮着。", "the first line");
        NextLine();
        world.Host.StepUntil(() => world.Maker.PlayerData.GetFloat("lamp") == 1, "the first line's result");
        world.Click("PlayHead/Stop");

        Assert.True(world.Find("EditorHead").ActiveSelf);
        Assert.False(world.Find("PlayStage/StoryScreen").ActiveSelf);
        world.Click("EditorHead/Play");
        // The stopped play had raised lamp to 1, so 0 here shows that the new play does not carry
        // on with the old data.
        Assert.Equal(0, world.Maker.PlayerData.GetFloat("lamp"));
    }

    [Fact]
    public void A_value_typed_with_a_decimal_comma_is_read_as_its_decimal()
    {
        world.Click("EditorHead/Play");
        world.Click("PlayHead/PlayerData");
        var panel = world.Maker.playerDataEditPanel!;
        // Clearing the data and showing it again empties the rows, so the row added next is the
        // one at index 0.
        panel.data!.Clear();
        panel.Show(panel.data);
        world.Driver.Click(panel.addFloatDataBtn!);
        var row = panel.floatDataItemList![0];
        world.Type(row.keyInput!, "hope");
        world.Type(row.valueInput!, "0,5");
        // The input itself is rewritten with a point, before the panel is closed.
        Assert.Equal("0.5", row.valueInput!.Text);
        world.Driver.Click(panel.closeBtn!);

        Assert.Equal([("hope", 0.5f)], panel.data.floatDataList.Select(d => (d.key, d.value)));
    }

    [Fact]
    public void The_player_data_panel_writes_its_entries_back_in_order_first_key_winning()
    {
        world.Click("EditorHead/Play");
        world.Click("PlayHead/PlayerData");
        var panel = world.Maker.playerDataEditPanel!;
        panel.data!.Clear();
        panel.Show(panel.data);
        // Three rows cover the three outcomes: a good entry, a second "hope" with another value,
        // and a value without a key.
        world.Driver.Click(panel.addFloatDataBtn!);
        world.Driver.Click(panel.addFloatDataBtn!);
        world.Driver.Click(panel.addFloatDataBtn!);
        var rows = panel.floatDataItemList!;
        world.Type(rows[0].keyInput!, "hope");
        world.Type(rows[0].valueInput!, "0.5");
        world.Type(rows[1].keyInput!, "hope");
        world.Type(rows[1].valueInput!, "9");
        world.Type(rows[2].valueInput!, "3");
        world.Driver.Click(panel.closeBtn!);

        // Only the first "hope" is kept, with 0.5; the 9 is dropped and does not overwrite it.
        Assert.Equal([("hope", 0.5f)], panel.data.floatDataList.Select(d => (d.key, d.value)));
        // The messages carry the row's index from zero, so the repeated key is reported as 1 and
        // the empty one as 2.
        Assert.Contains("floatData key[1]'hope' is exist!", world.Errors);
        Assert.Contains("[2]floatData key is null", world.Errors);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
