/*
 * Plays picture changes and portrait lines on hand-built screen parts frame by frame, and checks
 * the colours, alphas, textures and positions they leave. The constructor serves pictures and
 * figure templates from memory and sets the session's current role; a test then builds a layer, a
 * slot or a displayer under the shared canvas with ScreenPieces. Run takes a routine to its end,
 * mostly to reach a starting state, while a change that must be seen midway is started on its own
 * RoutineHost and stepped by the test. The Flag handed to a routine is its finish flag. One test
 * reads the shipped screen's prefab instead of building anything.
 */
using System.Collections;
using Loom;
using Loom.Graphics;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Services;
using MistyHarbour.Toolkit;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The picture layers and portrait slots on hand-built objects, with pictures and figures served from memory.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ScreenPartsTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private readonly SceneObject canvas;

    public ScreenPartsTests()
    {
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        // The stop flag is static, so a value left by an earlier test would still hold here.
        StoryStop.s_isStop = false;
        // The texture names are what the tests compare to tell which picture an image holds. The
        // bare figure has no PortraitRole, and missing.png is left out on purpose, for the tests
        // of those two cases.
        world.Put("story", "AvgStory/Background/a.png", new Texture2D(16, 9, "a"))
            .Put("story", "AvgStory/Background/b.png", new Texture2D(16, 9, "b"))
            .Put("story", "AvgStory/Role/keeper.png", new Texture2D(4, 8, "keeper"))
            .Put("story", "AvgStory/Role/mo.prefab", ScreenPieces.FigureTemplate("AvgStory/Role/mo.prefab", withRole: true))
            .Put("story", "AvgStory/Role/yue.prefab", ScreenPieces.FigureTemplate("AvgStory/Role/yue.prefab", withRole: true))
            .Put("story", "AvgStory/Role/bare.prefab", ScreenPieces.FigureTemplate("AvgStory/Role/bare.prefab", withRole: false))
            .Start();
        // A player portrait finds its figure through this stored role id: with RoleMo current, the
        // tests expect mo.prefab.
        var store = new PlayerData();
        store.SetString(FlowKeys.CurRole, RoleManager.RoleMo.id);
        GameSession.flowCtrl = new FlowCtrl { playerData = store };
        canvas = ScreenPieces.Canvas();
        // Drops what the setup logged, so that a test looking for an error line finds only its
        // own.
        Log.ClearEntries();
    }

    public void Dispose()
    {
        GameSession.End();
        world.Dispose();
    }

    /// <summary>
    /// Each call adds a new RoutineHost to the canvas and steps the world until the routine is
    /// done, with maxFrames as the limit on the wait.
    /// </summary>
    private void Run(IEnumerator routine, int maxFrames = 600)
    {
        var running = canvas.AddComponent<RoutineHost>().StartRoutine(routine);
        world.Host.StepUntil(() => running.IsDone, "the routine", maxFrames);
    }

    /// <summary>
    /// Gives a new holder at each call, so no two routines share a flag. Unset, the change plays
    /// over its frames; set, it is cut short to its end state.
    /// </summary>
    private static DataHolder<bool> Flag(bool set = false) => new(set);

    /// <summary>
    /// The picture must be opaque while it is still away from its resting place, and rest at zero
    /// with the other image switched off once the slide is done. Clear runs before the opening
    /// picture, so the slide is the second change on a cleared layer.
    /// </summary>
    [Theory]
    [InlineData(BackgroundCtrl.LeftIn)]
    [InlineData(BackgroundCtrl.RightIn)]
    [InlineData(BackgroundCtrl.UpIn)]
    [InlineData(BackgroundCtrl.DownIn)]
    public void A_slide_after_the_opening_picture_brings_the_new_picture_in_opaque(BackgroundCtrl kind)
    {
        var layer = ScreenPieces.Layer(canvas);
        world.Host.Step();
        layer.Clear();
        Run(layer.CorShowTexture(new BackgroundData { path = "a.png" }, Flag()));
        var slide = canvas.AddComponent<RoutineHost>().StartRoutine(layer.CorShowTexture(new BackgroundData { path = "b.png", ctrl = kind }, Flag()));
        world.Host.Step(10);

        // The layer swaps its two images when a change starts, not when it ends: current is
        // already the entering picture here and next is the leaving one.
        var entering = layer.current!;
        Assert.Equal("b", entering.Target!.Texture!.Name);
        Assert.Equal(Color.White, entering.Target.Color);
        Assert.NotEqual(System.Numerics.Vector2.Zero, entering.rectTransform.AnchoredPosition);
        world.Host.StepUntil(() => slide.IsDone, "the slide");
        Assert.Equal(System.Numerics.Vector2.Zero, entering.rectTransform.AnchoredPosition);
        Assert.False(layer.next!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The leaving picture must keep alpha 1. If both stood at 0.5, a quarter of whatever lies
    /// behind the layer would show through (0.5 × 0.5); over an opaque picture, an entering alpha
    /// of 0.5 gives an even mix of the two.
    /// </summary>
    [Fact]
    public void A_cross_fade_keeps_the_leaving_picture_opaque_under_the_entering_one()
    {
        var layer = ScreenPieces.Layer(canvas);
        world.Host.Step();
        Run(layer.CorShowTexture(new BackgroundData { path = "a.png" }, Flag()));
        var fade = canvas.AddComponent<RoutineHost>().StartRoutine(layer.CorShowTexture(new BackgroundData { path = "b.png", ctrl = BackgroundCtrl.FadeIn }, Flag()));
        world.Host.StepSeconds(BackgroundDisplayer.FadeTime / 2);

        var entering = layer.current!;
        var leaving = layer.next!;
        Assert.Equal("a", leaving.Target!.Texture!.Name);
        Assert.True(leaving.SceneObject.ActiveSelf);
        Assert.Equal(1f, leaving.Target.Color.A);
        Assert.InRange(entering.Target!.Color.A, 0.2f, 0.8f);
        // The greater sibling index puts the entering picture on top; under the opaque leaving one
        // its fade would not be seen.
        Assert.True(entering.SceneObject.SiblingIndex > leaving.SceneObject.SiblingIndex);
        world.Host.StepUntil(() => fade.IsDone, "the fade");
        Assert.Equal(Color.White, entering.Target.Color);
    }

    [Fact]
    public void A_cross_fade_on_a_layer_that_fades_the_leaving_picture_takes_it_out_as_the_new_one_comes_in()
    {
        var layer = ScreenPieces.Layer(canvas);
        layer.fadesLeavingOut = true;
        world.Host.Step();
        Run(layer.CorShowTexture(new BackgroundData { path = "a.png" }, Flag()));
        var fade = canvas.AddComponent<RoutineHost>().StartRoutine(layer.CorShowTexture(new BackgroundData { path = "b.png", ctrl = BackgroundCtrl.FadeIn }, Flag()));
        // Both images are taken before the first step, which works because the swap is made as the
        // routine starts.
        var entering = layer.current!;
        var leaving = layer.next!;
        var leavingAlphas = new List<float>();
        while (!fade.IsDone)
        {
            world.Host.Step();
            // The frame that ends the fade is left out, so the last alpha in the list is the one
            // just before the end, before the leaving picture is switched off.
            if (!fade.IsDone)
                leavingAlphas.Add(leaving.Target!.Color.A);
        }

        Assert.Equal("a", leaving.Target!.Texture!.Name);
        Assert.Contains(leavingAlphas, a => a is > 0.2f and < 0.8f);
        // Comparing the list with its own sorted copy checks that the alpha never rises: 0.9, 0.9,
        // 0.5 passes, while 0.9, 0.5, 0.6 sorts to 0.9, 0.6, 0.5 and fails.
        Assert.Equal(leavingAlphas.OrderDescending(), leavingAlphas);
        // A picture merely switched off at the end would still have a high alpha here. The list
        // cannot be empty at this point, since the Contains check above would have failed.
        Assert.True(leavingAlphas[^1] < 0.1f, "the leaving picture is still opaque when the fade ends: " + leavingAlphas[^1]);
        Assert.Equal(Color.White, entering.Target!.Color);
        Assert.False(leaving.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the prefab as plain JSON, so the check is on the setting as shipped and needs no
    /// screen built from it.
    /// </summary>
    [Fact]
    public void On_the_story_screen_only_the_foreground_layer_fades_its_leaving_picture_out()
    {
        var path = Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "StoryScreen", "StoryScreen.prefab");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;

        Assert.False(FadesLeavingOut(root, "Background"));
        Assert.True(FadesLeavingOut(root, "Foreground"));
    }

    /// <summary>
    /// Single throws when the layer's name or its BackgroundDisplayer is absent or found twice, so
    /// a renamed layer fails the test. A prefab that leaves the property out counts as false.
    /// </summary>
    private static bool FadesLeavingOut(System.Text.Json.Nodes.JsonNode root, string layer)
    {
        var node = Descendants(root).Single(n => (string?)n["name"] == layer);
        var displayer = node["components"]!.AsArray().Single(c => (string?)c!["$type"] == nameof(BackgroundDisplayer))!;
        return displayer["fadesLeavingOut"]?.GetValue<bool>() ?? false;
    }

    /// <summary>
    /// Walks depth first and yields the node itself before those below it; a node without a
    /// children array ends its branch.
    /// </summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonNode> Descendants(System.Text.Json.Nodes.JsonNode node)
    {
        yield return node;
        if (node["children"] is System.Text.Json.Nodes.JsonArray children)
        {
            foreach (var child in children)
            {
                foreach (var below in Descendants(child!))
                    yield return below;
            }
        }
    }

    /// <summary>
    /// The layer keeps its default of not fading the leaving picture, so the old one fades here
    /// because nothing comes in to cover it. The entering image has no texture and must stay at
    /// alpha 0 on every frame, the last included.
    /// </summary>
    [Fact]
    public void A_fade_to_a_missing_picture_fades_the_old_one_out_and_never_shows_white()
    {
        var layer = ScreenPieces.Layer(canvas);
        world.Host.Step();
        Run(layer.CorShowTexture(new BackgroundData { path = "a.png" }, Flag()));
        var fade = canvas.AddComponent<RoutineHost>().StartRoutine(layer.CorShowTexture(new BackgroundData { path = "missing.png", ctrl = BackgroundCtrl.FadeIn }, Flag()));
        var entering = layer.current!;
        var leaving = layer.next!;
        var leavingAlphas = new List<float>();
        while (!fade.IsDone)
        {
            world.Host.Step();
            Assert.Null(entering.Target!.Texture);
            Assert.Equal(0f, entering.Target.Color.A);
            leavingAlphas.Add(leaving.Target!.Color.A);
        }
        Assert.Contains(leavingAlphas, a => a is > 0.2f and < 0.8f);
        Assert.Equal(0f, entering.Target!.Color.A);
    }

    /// <summary>
    /// One step must be enough for every kind when the flag is set beforehand. The last case is a
    /// bare number cast to the enum, which C# allows whether or not a member has that value.
    /// </summary>
    [Theory]
    [InlineData(BackgroundCtrl.FadeIn)]
    [InlineData(BackgroundCtrl.LeftIn)]
    [InlineData(BackgroundCtrl.Immediately)]
    [InlineData((BackgroundCtrl)9)]
    public void With_the_finish_flag_set_every_kind_ends_at_once_with_the_new_picture_at_rest(BackgroundCtrl kind)
    {
        var layer = ScreenPieces.Layer(canvas);
        world.Host.Step();
        Run(layer.CorShowTexture(new BackgroundData { path = "a.png" }, Flag()));
        var change = canvas.AddComponent<RoutineHost>().StartRoutine(layer.CorShowTexture(new BackgroundData { path = "b.png", ctrl = kind }, Flag(true)));
        world.Host.Step();
        Assert.True(change.IsDone);
        Assert.Equal("b", layer.current!.Target!.Texture!.Name);
        Assert.Equal(Color.White, layer.current.Target.Color);
        Assert.Equal(kind, layer.lastBackgroundData!.ctrl);
    }

    /// <summary>
    /// With no path given, the address comes from the current role in the player data. The figure
    /// is a template instance, so the slot's still image keeps no texture.
    /// </summary>
    [Fact]
    public void A_player_portrait_with_a_blank_path_shows_the_current_roles_figure()
    {
        var slot = ScreenPieces.Slot("Left", canvas);
        slot.LoadAsset(new PortraitData { isPlayer = true }, Color.White);

        Assert.NotNull(slot.Figure);
        Assert.Equal("AvgStory/Role/mo.prefab", LoadManager.HeldAddress<Loom.Content.Template>(slot));
        Assert.Null(slot.image!.Target!.Texture);
    }

    /// <summary>
    /// The isPlayer mark wins over the path, be it another role's figure, a name with a prefix or a
    /// still picture.
    /// </summary>
    [Theory]
    [InlineData("yue.prefab")]
    [InlineData("smile-yue.prefab")]
    [InlineData("keeper.png")]
    public void A_player_portrait_shows_the_players_figure_whatever_its_own_path_names(string ownPath)
    {
        var slot = ScreenPieces.Slot("Left", canvas);
        slot.LoadAsset(new PortraitData { isPlayer = true, path = ownPath }, Color.White);
        Assert.NotNull(slot.Figure);
        Assert.Equal("AvgStory/Role/mo.prefab", LoadManager.HeldAddress<Loom.Content.Template>(slot));
    }

    /// <summary>
    /// After the drop nothing may remain in the container, and showing the slot or stopping its
    /// tween must still work with no figure in it.
    /// </summary>
    [Fact]
    public void A_figure_template_without_its_portrait_role_is_dropped_with_a_line()
    {
        var slot = ScreenPieces.Slot("Left", canvas);
        slot.LoadAsset(new PortraitData { path = "bare.prefab" }, Color.White);

        Assert.Null(slot.Figure);
        Assert.Equal(0, slot.rigelContainer!.SceneObject.ChildCount);
        Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("bare.prefab", StringComparison.Ordinal));
        slot.ShowPortrait(new PortraitData { path = "bare.prefab" }, 0.7f, 0, true);
        slot.StopTweenAndShowImmediately();
        Assert.Null(slot.Figure);
    }

    [Fact]
    public void Hiding_the_portraits_cut_short_by_the_flag_does_not_fade_the_next_portraits_away()
    {
        var portraits = ScreenPieces.Portraits(canvas);
        var line = new DialogueData { role = "守灯人", rolePos = 0 };
        line.leftPortraitData.path = "keeper.png";
        Run(portraits.CorShow(line, Flag(true)));
        Assert.Equal(1f, portraits.leftPortraitItem!.Alpha);

        Run(portraits.CorHideAll(Flag(true)));
        Run(portraits.CorShow(line, Flag(true)));
        // Waits past the whole hide time: a hiding tween left running by the cut-short call would
        // have brought the new portrait to alpha 0 by now.
        world.Host.StepSeconds(PortraitDisplayer.HideTime + 0.2);

        Assert.Equal(1f, portraits.leftPortraitItem.Alpha);
        Assert.Equal("keeper", portraits.leftPortraitItem.image!.Target!.Texture!.Name);
    }

    /// <summary>
    /// The flag is set for showing, to reach the shown state at once, but not for hiding, so the
    /// fade plays out before the slot's data and texture are emptied.
    /// </summary>
    [Fact]
    public void Hiding_the_portraits_run_to_its_end_fades_them_out_and_empties_the_slots()
    {
        var portraits = ScreenPieces.Portraits(canvas);
        var line = new DialogueData { role = "守灯人", rolePos = 2 };
        line.centerPortraitData.path = "keeper.png";
        Run(portraits.CorShow(line, Flag(true)));
        Run(portraits.CorHideAll(Flag()));
        Assert.Equal(0f, portraits.centerPortraitItem!.Alpha);
        Assert.Null(portraits.centerPortraitItem.Data);
        Assert.Null(portraits.centerPortraitItem.image!.Target!.Texture);
    }

    /// <summary>
    /// Both lines carry the same left picture, but rolePos goes from 0 to 1, so the left figure is
    /// no longer the speaker and takes RoleHideColor.
    /// </summary>
    [Fact]
    public void The_same_still_portrait_with_another_speaker_only_recolours()
    {
        var portraits = ScreenPieces.Portraits(canvas);
        var first = new DialogueData { role = "守灯人", rolePos = 0 };
        first.leftPortraitData.path = "keeper.png";
        Run(portraits.CorShow(first, Flag(true)));
        var texture = portraits.leftPortraitItem!.image!.Target!.Texture;
        var second = new DialogueData { role = "月", rolePos = 1 };
        second.leftPortraitData.path = "keeper.png";
        Run(portraits.CorShow(second, Flag()));

        Assert.Same(texture, portraits.leftPortraitItem.image.Target!.Texture);
        Assert.Equal(PortraitItem.RoleHideColor, portraits.leftPortraitItem.image.Target.Color);
    }
}
