/*
 * Checks that prompt captions fit their boxes, by measuring laid-out labels in a running game
 * rather than comparing strings. PromptFault does the measuring and returns a description of the
 * misfit, or null. The theory runs once per language, puts the configured rooms up one after
 * another beside the running room and gathers the faults, so one run reports them together. The
 * fact reaches a single prompt by walking, and measures it with the same method.
 */
using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Every prompt of every shipped room, shown as the walk shows it when the player stands by, holds its words on
/// one line inside its box in each of the four languages; and the walk's own prompt, walked up to.
/// </summary>
public sealed partial class FirstPlayerTests
{
    public static TheoryData<Language> PromptLanguages => new() { Language.ChineseSimplified, Language.ChineseTraditional, Language.English, Language.Japanese };

    /// <summary>What is wrong with a shown prompt's caption: more than one line, or wider than its box.</summary>
    private static string? PromptFault(Button prompt)
    {
        // A prompt with no label or no words counts as fitting, so null alone does not prove that
        // a caption was shown.
        var label = prompt.SceneObject.GetComponentInChildren<Label>();
        if (label == null || label.Text.Length == 0)
            return null;
        // Layout must be brought up to date before measuring, or the sizes could still belong to
        // the previous text.
        LayoutRebuilder.RebuildDirty();
        var box = prompt.RectTransform.Rect;
        if (label.LineCount != 1)
            return "\"" + label.Text + "\" takes " + label.LineCount + " lines in a box " + box.Width + " wide";
        // The words must fit the label, and the label its box; only the second has slack. With a
        // box 200 wide, a label 200.4 wide passes and one 201 wide fails.
        if (label.PreferredWidth > label.RectTransform.Rect.Width || label.RectTransform.Rect.Width > box.Width + 0.5f)
            return "\"" + label.Text + "\" is " + label.PreferredWidth + " wide in a box " + box.Width + " wide";
        return null;
    }

    [Theory]
    [MemberData(nameof(PromptLanguages))]
    public void Every_rooms_prompts_hold_their_words_on_one_line_in_every_language(Language language)
    {
        using var game = ContinueAtTheLighthouse();
        LocalizationMgr.SetCurrentLanguage(language);
        game.Host.Step(2);
        var hub = GameManager.inst!.mapConfigData!.mapConfigDataHub;
        var owner = new AssetUser("prompt-check");
        // The copies hang beside the running room, which stays in place because its player is
        // needed below.
        var holder = Room.SceneObject.Parent!;
        var faults = new List<string>();
        var checkedPrompts = 0;
        foreach (var config in hub.roomConfigDataList)
        {
            var scene = hub.GetSceneConfigData(config.sceneId)!;
            var address = WalkGame.WalkMapFolderPath + "/" + scene.sceneFolderPath + "/" + config.roomId + PageViewData.TemplateExtension;
            var template = LoadManager.Load<Template>(address, owner);
            Assert.True(template != null, "no room template at " + address);
            var room = template.Instantiate(holder)!;
            game.Host.Step();
            foreach (var item in room.GetComponentsInChildren<InteractiveItem>(true).Where(i => i.interactiveBtn != null))
            {
                // The search includes inactive items, so the item itself is switched on first; its
                // button could not show under an inactive parent.
                item.SceneObject.SetActive(true);
                item.SetBtnActive(true);
                game.Host.Step();
                checkedPrompts++;
                if (PromptFault(item.interactiveBtn!) is { } fault)
                    faults.Add(config.roomId + "/" + item.SceneObject.Name + ": " + fault);
                item.SetBtnActive(false);
            }
            // An item that speaks through the player's own prompt gives it its words.
            var player = Room.GetPlayer()!;
            // These items share the running room's player button, so they are shown in turn and
            // cleared with null afterwards.
            foreach (var item in room.GetComponentsInChildren<InteractiveItem>(true).Where(i => i.data.interactiveType == InteractiveType.ShowBtnOnPlayer))
            {
                player.ShowInteractiveButton(item.data);
                game.Host.Step();
                checkedPrompts++;
                if (PromptFault(player.interactiveButton!) is { } fault)
                    faults.Add(config.roomId + "/" + item.SceneObject.Name + " on the player: " + fault);
                player.ShowInteractiveButton(null);
            }
            // Removed at once, so the next room is measured without this one beside it.
            SceneObject.DestroyImmediate(room);
        }
        // One owner holds the templates of the whole loop, so it is released only after the last
        // copy is gone.
        LoadManager.Unload(owner);
        // Guards against an empty pass: with no prompts found, the fault list would be empty too.
        // Both loops add to the count, and 51 is the least that passes.
        Assert.True(checkedPrompts > 50, "only " + checkedPrompts + " prompts were shown");
        Assert.Empty(faults);
    }

    [Fact]
    public void The_way_up_to_the_round_floor_is_offered_on_one_line_in_english()
    {
        using var game = ContinueAtTheLighthouse();
        LocalizationMgr.SetCurrentLanguage(Language.English);
        Use(game, "Note");
        ReadLine(game, "The note says: the bolt of the lamp gallery's door is on this side. If it sticks, lift it first, then draw it.");
        DrawTheBolt(game);
        Walk(game, "Door", "LampGallery");
        WalkUpTo(game, "RoundFloorDoor");
        var prompt = Item("RoundFloorDoor").interactiveBtn!;
        Assert.True(game.Driver.IsShown("Up to the round floor"));
        // Means something only after the text is seen on screen, since a wordless prompt gives
        // null as well.
        Assert.Null(PromptFault(prompt));
    }
}
