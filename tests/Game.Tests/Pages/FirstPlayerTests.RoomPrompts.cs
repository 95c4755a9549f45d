using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A room's prompts as a first player meets them in the store cellar and the forest: one at a time, drawn above
/// the figures, used by a click where they are drawn and by E, gone once walked away from; the story's click
/// catcher gone with the line; and the got-item page of the cellar's first pick-up, with its picture, name and text.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static bool IsUnder(DrawCall call, SceneObject root) =>
        call.Source != null && (call.Source.SceneObject == root || call.Source.SceneObject.IsChildOf(root));

    /// <summary>The prompts on screen: the items' own, the one over the player, and the walk line's standing buttons.</summary>
    private static List<Button> ShownPrompts() =>
        Room.SceneObject.GetComponentsInChildren<InteractiveItem>(true).Select(i => i.interactiveBtn)
            .Append(Room.GetPlayer()!.interactiveButton)
            .OfType<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy)
            .ToList();

    /// <summary>Holds a key until the condition holds, then lets go and lets the room settle a frame.</summary>
    private static void HoldUntil(ShippedGame game, Key key, Func<bool> until, string what)
    {
        game.Driver.KeyDown(key);
        try
        {
            game.Host.StepUntil(until, what, 60 * 40);
        }
        finally
        {
            game.Driver.KeyUp(key);
        }
        game.Host.Step(2);
    }

    /// <summary>Continues at the lighthouse with the forest's marks set, and walks through the boathouse into the forest.</summary>
    private static ShippedGame InTheForest(string name, Action<PlayerData> marks)
    {
        var game = ContinueAtTheLighthouse(name, marks);
        Walk(game, "PuzzleDoor", "PuzzleRoom");
        Walk(game, "BoathouseDoor", "Boathouse");
        Walk(game, "ForestDoor", "Forest");
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && ShippedGame.Page.MapEventList.Count == 0, "the forest to run", 900);
        return game;
    }

    private static ShippedGame InTheCellar()
    {
        var game = ContinueAtTheLighthouse();
        Walk(game, "CellarDoor", "StoreCellar");
        return game;
    }

    [Fact]
    public void The_cellars_first_pick_up_shows_its_picture_name_and_text()
    {
        using var game = InTheCellar();
        var matches = Item("Matches");
        HoldUntil(game, Key.D, () => Room.CurrentItem == matches, "the walk to the matches");
        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true }, "the got-item page", 600);
        game.Host.StepSeconds(1);

        var page = (CommonRewardView)PageViewData.CommonRewardView.pageView!;
        Assert.True(game.Driver.IsShown("火柴"));
        Assert.True(game.Driver.IsShown("受潮的火柴，还能划燃几根。"));
        // The picture is drawn, not merely set: a quad of the icon's own sprite, seen.
        var icon = UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => c.Source == page.imgIcon).ToList();
        Assert.NotNull(page.imgIcon!.Sprite);
        Assert.Contains(icon, c => c.Quad.Texture != null && c.Quad.Texture == page.imgIcon.Sprite!.Texture && c.Quad.Color.A > 0.5f);
    }

    [Fact]
    public void The_prompt_over_the_player_is_used_by_a_click_on_it_and_the_line_leaves_no_click_catcher_behind()
    {
        using var game = InTheCellar();
        var player = Room.GetPlayer()!;
        HoldUntil(game, Key.D, () => Room.CurrentItem == Item("Bell"), "the walk to the bell");
        var prompt = player.interactiveButton!;
        Assert.True(prompt.SceneObject.ActiveInHierarchy);
        Assert.True(game.Driver.IsShown("敲钟"));
        Assert.Single(ShownPrompts());

        // Clicked where it is drawn, over the figure: the bell is rung, the player does not walk off.
        var standing = player.Visual.PosX;
        game.Driver.Click(prompt);
        game.Host.StepUntil(() => game.Driver.IsShown("钟声在雾里传得很远。"), "the bell's line", 600);
        Assert.Null(Room.ClickWalkTarget);
        Assert.Equal(standing, player.Visual.PosX);
        Assert.False(prompt.SceneObject.ActiveInHierarchy, "the prompt waits while the line is spoken");
        game.ReadStory("the bell's line");
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && ShippedGame.Page.MapEventList.Count == 0 && !ShippedGame.Page.IsHandlingMapEvent,
            "the room to run again", 900);

        // The line's full-screen click catcher went with it: a click on the floor walks again.
        var avg = GameManager.inst!.avgPlayer!;
        Assert.False(avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true }, "the story's NextDialogueBtn lingers over the room");
        var floor = Room.WalkLine!.LocalToScreenPoint(new System.Numerics.Vector2(standing + 400f, 20f));
        game.Driver.ClickAt(floor);
        game.Host.Step(2);
        Assert.NotNull(Room.ClickWalkTarget);
    }

    [Fact]
    public void A_pick_up_at_the_figures_legs_stands_clear_of_it_above_it_and_is_used_by_a_click_on_it()
    {
        using var game = InTheCellar();
        var player = Room.GetPlayer()!;
        var wick = Room.SceneObject.Find("Content/WalkLine/Wick")!;
        var button = wick.FindDescendant("Btn")!.GetComponent<Button>()!;
        HoldUntil(game, Key.D, () => MathF.Abs(player.RectTransform.WorldRect.Center.X - button.RectTransform.WorldRect.Center.X) < 20f, "the walk to the wick");
        // The wick lies where the figure's legs are; its button is lifted clear of what the figure draws.
        var drawn = player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>().Select(f => f.DrawnWorldRect()).OfType<Rect>().ToList();
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain(drawn, rect => rect.Overlaps(button.RectTransform.WorldRect));

        var calls = UIDrawPass.Record().Calls.ToList();
        var buttonAt = calls.FindIndex(c => IsUnder(c, button.SceneObject));
        var lastFigure = calls.FindLastIndex(c => IsUnder(c, player.SceneObject));
        Assert.True(buttonAt >= 0 && lastFigure >= 0);
        Assert.True(buttonAt > lastFigure, "the wick's button is drawn at " + buttonAt + ", the player's figure up to " + lastFigure);

        game.Driver.Click(button);
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("lamp_wick") == 1f, "the wick to be taken", 300);
        Assert.Null(Room.ClickWalkTarget);
    }

    [Fact]
    public void Walking_away_from_an_item_takes_its_prompt_away_and_one_prompt_shows_at_a_time()
    {
        using var game = InTheCellar();
        var matches = Item("Matches");
        var prompt = matches.interactiveBtn!;
        var most = 0;
        HoldUntil(game, Key.D, () =>
        {
            most = Math.Max(most, ShownPrompts().Count);
            return prompt.SceneObject.ActiveInHierarchy;
        }, "the walk to the matches");
        Assert.Equal(matches, Room.CurrentItem);
        // The matches' prompt is drawn above the figure as well.
        var calls = UIDrawPass.Record().Calls.ToList();
        Assert.True(calls.FindIndex(c => IsUnder(c, prompt.SceneObject)) > calls.FindLastIndex(c => IsUnder(c, Room.GetPlayer()!.SceneObject)));

        // Past them: a hero stopped with his figure still over their end is offered them yet.
        HoldUntil(game, Key.D, () =>
        {
            most = Math.Max(most, ShownPrompts().Count);
            return Room.CurrentItem != matches && MistyHarbour.WalkMap.PromptPlacement.HeroArea(Room.GetPlayer()) is { } hero
                && hero.XMin > matches.RectTransform.WorldRect.XMax;
        }, "the walk past the matches");
        game.Host.Step(2);
        Assert.False(prompt.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, most);
    }

    [Fact]
    public void E_by_the_bamboo_cuts_it_as_a_click_on_its_button_does()
    {
        using var game = InTheForest("first-bamboo", store =>
        {
            store.SetFloat(ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(ForestGamePlay.key_Axe, 1f);
        });

        var forest = (ForestGamePlay)Room.gamePlay!;
        var cut = forest.btnBamboo!;
        var player = Room.GetPlayer()!;
        Assert.True(cut.SceneObject.ActiveInHierarchy);
        var key = cut.RectTransform.WorldRect.Center.X < player.RectTransform.WorldRect.Center.X ? Key.A : Key.D;
        HoldUntil(game, key, () => Room.StandingPromptAt(player) == cut, "the walk to the bamboo");

        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => forest.IsCuttingBamboo || ShippedGame.Store.GetFloat(ForestGamePlay.key_Bamboo) > 0f, "the bamboo to be cut", 120);
    }

    /// <summary>The walk line's standing buttons a player reads ("拿起", "用树桩") shown now, by their text.</summary>
    private static int StandingShown(ShippedGame game, string text) => game.Driver.VisibleTexts().Count(t => t == text);

    [Fact]
    public void The_attics_take_buttons_show_one_at_a_time_by_the_thing_the_player_stands_at()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "PuzzleDoor", "PuzzleRoom");
        Walk(game, "AtticDoor", "Attic");
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && ShippedGame.Page.MapEventList.Count == 0, "the attic to run", 900);
        game.Host.Step(5);
        // At the door, far from the candles and the bag, none of their buttons speaks.
        Assert.Equal(0, StandingShown(game, "拿起"));

        var taken = new HashSet<Button>();
        var player = Room.GetPlayer()!;
        var most = 0;
        game.Driver.KeyDown(Key.D);
        try
        {
            game.Host.StepUntil(() =>
            {
                most = Math.Max(most, StandingShown(game, "拿起"));
                if (Room.StandingPromptAt(player) is { } here)
                {
                    taken.Add(here);
                    Assert.Equal(1, StandingShown(game, "拿起"));
                }
                return player.Visual.PosX > -900f;
            }, "the walk past the four things on the floor", 60 * 30);
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
        Assert.Equal(1, most);
        Assert.Equal(4, taken.Count);
        game.Host.Step(5);
        Assert.Equal(0, StandingShown(game, "拿起"));
    }

    [Fact]
    public void The_stumps_button_shows_by_the_fire_and_not_over_the_line_it_plays()
    {
        using var game = InTheForest("first-stump", store =>
        {
            store.SetFloat(ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(ForestGamePlay.key_Stump, 2f);
        });
        var forest = (ForestGamePlay)Room.gamePlay!;
        var use = forest.btnStump!;
        Assert.True(use.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, StandingShown(game, "用树桩"));

        var player = Room.GetPlayer()!;
        HoldUntil(game, Key.D, () => Room.StandingPromptAt(player) == use, "the walk to the fire");
        Assert.Equal(1, StandingShown(game, "用树桩"));
        game.Driver.Click(use);
        // Nothing to roast: the line says so, and the button is not drawn over it nor hit through it.
        game.Host.StepUntil(() => game.Driver.IsShown("先去池塘钓条鱼吧。"), "the stump's line", 300);
        Assert.Equal(0, StandingShown(game, "用树桩"));
        Assert.Null(Room.StandingPromptAt(player));
        game.ReadStory("the stump's line");
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && StandingShown(game, "用树桩") == 1, "the button back after the line", 120);
    }

    [Fact]
    public void The_stumps_button_names_what_e_does_at_the_fire()
    {
        using var game = InTheForest("first-stump-roast", store =>
        {
            store.SetFloat(ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(ForestGamePlay.key_Stump, 2f);
            store.SetFloat(ForestGamePlay.key_Fish, 1f);
        });
        var forest = (ForestGamePlay)Room.gamePlay!;
        var use = forest.btnStump!;
        var player = Room.GetPlayer()!;
        HoldUntil(game, Key.D, () => Room.StandingPromptAt(player) == use, "the walk to the fire");
        Assert.Equal(1, StandingShown(game, "烤鱼"));
        Assert.Equal(0, StandingShown(game, "用树桩"));

        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => game.Driver.IsShown("鱼架在火上，香味飘进了林子里。"), "the roast", 300);
        game.ReadStory("the roast");
        // Roasted: nothing is left for the fire, and the button no longer offers the fish.
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && StandingShown(game, "用树桩") == 1, "the button back after the roast", 300);
        Assert.Equal(0, StandingShown(game, "烤鱼"));
    }

    [Fact]
    public void The_forests_far_edge_says_why_there_is_no_way_on_by_e_and_by_a_click()
    {
        const string wayOn = "荆棘挡住了去路。要往前走，得回到船屋，从通往大厅的那扇门过去。";
        using var game = InTheForest("first-forest-edge", store =>
        {
            store.SetFloat(ForestGamePlay.key_BirdState, 1f);
        });

        var edge = Item("EdgeSpot");
        HoldUntil(game, Key.D, () => Room.CurrentItem == edge, "the walk to the far edge");
        Assert.True(game.Driver.IsShown("路通向哪里？"));
        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => game.Driver.IsShown(wayOn), "the edge's word by E", 120);
        game.Host.StepUntil(() => !game.Driver.IsShown(wayOn) && ShippedGame.Page.IsGameRunning && edge.interactiveBtn!.SceneObject.ActiveInHierarchy,
            "the notice to go", 600);
        game.Driver.Click(edge.interactiveBtn!);
        game.Host.StepUntil(() => game.Driver.IsShown(wayOn), "the edge's word by a click", 120);
    }
}
