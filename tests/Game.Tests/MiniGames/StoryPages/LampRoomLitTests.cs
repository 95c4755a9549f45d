/*
 * Continues the shipped game at the lamp room from a prepared save, solves the lens by pointer,
 * waits for the success moment to fade in, and then checks one recorded list of draw calls for
 * overlaps. Each call is reduced to a screen rect, Under sorts calls by their place in the scene
 * tree, and Meet compares the rects. A call's index in the list stands for its depth, since later
 * calls are drawn over earlier ones. The random source is seeded for the whole run and released at
 * the end.
 */
using System.Numerics;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// The lamp room's lens mended in the story: the lit lamp, its light and its words stand round the mended lens
/// and its lines, never over them.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LampRoomLitTests
{
    private static Rect Bounds(QuadDraw quad)
    {
        // The smallest and largest coordinates of all four corners are taken, so a turned or
        // mirrored quad still gives a proper upright box around it.
        var corners = new[] { quad.BottomLeft, quad.TopLeft, quad.TopRight, quad.BottomRight };
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The comparisons are strict, so rects that only share an edge do not meet: spans 0 to 10 and
    /// 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Meet(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static bool Under(Component drawn, SceneObject root) => drawn.SceneObject == root || drawn.SceneObject.IsChildOf(root);

    /// <summary>The rect a label's words take on screen: their drawn width and one font size high, round its middle.</summary>
    private static Rect WordsOf(Label label)
    {
        var middle = label.RectTransform!.WorldRect.Center;
        // The label's own rect only gives the middle, so empty room in a wide label does not count
        // as words. A preferred width of 200 at font size 40 reaches 100 to each side and 20 up
        // and down.
        var half = new Vector2(label.PreferredWidth / 2f, label.FontSize / 2f);
        return Rect.FromMinMax(middle - half, middle + half);
    }

    [Fact]
    public void The_lit_lamp_and_its_words_leave_the_mended_lens_and_its_lines_in_sight()
    {
        // Seeded before the game is built, so that whatever it draws at random comes out the same
        // on each run.
        RandomSource.UseSeed(7);
        try
        {
            using var game = new ShippedGame("lens-lit", store =>
            {
                store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
                store.SetString(FlowKeys.CurrentStageSceneName, "C2_S2_LampRoom");
            });
            game.ClickTitle(p => p.continueGameBtn);
            game.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GamePageContent } && !game.Pages.clickBlocker!.ActiveSelf
                && game.Pages.transitionView!.Alpha == 0f, "the lamp room's lens", 1800);
            var page = (GamePageContent)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
            var lens = (WireConnectGame)page.gameContent!;
            // The count is checked first because All is true for an empty list, which would end
            // the wait before any tile exists.
            game.Host.StepUntil(() => lens.Items.Count == 9 && lens.Items.All(t => t.Enabled), "the lens's tiles to take taps", 300);

            new PuzzleSolver(game.Driver).Tiles(lens);
            Assert.True(lens.IsSolved);
            var lit = page.successMoment!;
            var group = lit.GetComponent<CanvasGroup>()!;
            game.Host.StepUntil(() => lit.ActiveInHierarchy && group.Alpha >= 0.999f, "the lamp lit", 300);
            Assert.True(game.Driver.IsShown("灯亮了！暖黄的光又一次越过雾，照向海面。"));

            // The lens: the tiles' board; its lines: every text of the game and the page's hint above it.
            var board = lens.container!.RectTransform.WorldRect;
            // Labels of the lit lamp are left out, as they are what the lines are tested against.
            // The text is the key, so two active labels with the same words would make
            // ToDictionary throw.
            var lines = page.SceneObject.GetComponentsInChildren<Label>()
                .Where(l => !Under(l, lit) && l.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text))
                .ToDictionary(l => l.Text, WordsOf);
            // These three lines must be found, or the overlap loop below could pass simply by
            // having no lines to compare.
            Assert.Contains("照着右边框里的原图，点击碎片把它们一块块转正。", lines.Keys);
            Assert.Contains("键盘：方向键或 Tab 选碎片，回车或空格转动，Esc 离开", lines.Keys);
            Assert.Contains("灯室的透镜被人拆散了。把每一块碎片转回原位，让灯重新亮起来。", lines.Keys);

            var calls = UIDrawPass.Record().Calls.ToList();
            var firstOfGame = calls.FindIndex(c => Under(c.Source, lens.SceneObject));
            Assert.True(firstOfGame >= 0, "the lens is not drawn");
            Rect RectOf(DrawCall call) => call switch
            {
                QuadCall q => Bounds(q.Quad),
                TextCall t => WordsOf((Label)t.Source),
                TrianglesCall m => Rect.FromMinMax(m.Triangles.Vertices.Select(v => v.Position).Aggregate(Vector2.Min),
                    m.Triangles.Vertices.Select(v => v.Position).Aggregate(Vector2.Max)),
                _ => throw new InvalidOperationException("an unknown draw of " + call.Source.SceneObject.Path),
            };
            // Only quads can be dismissed as transparent; text and triangle calls count as seen
            // whatever their colour.
            bool Seen(DrawCall call) => call is not QuadCall q || q.Quad.Color.A > 0.01f;
            // Whatever of the lit lamp lies where the lens or a line stands is drawn before the game, under its panel.
            for (var i = firstOfGame; i < calls.Count; i++)
            {
                // Starting at the game's first call leaves out the lamp's parts drawn beneath it,
                // which may share its place on screen.
                if (!Under(calls[i].Source, lit) || !Seen(calls[i]))
                    continue;
                var rect = RectOf(calls[i]);
                Assert.False(Meet(rect, board), calls[i].Source.SceneObject.Path + " " + rect + " is drawn over the lens " + board);
                foreach (var (text, at) in lines)
                    Assert.False(Meet(rect, at), calls[i].Source.SceneObject.Path + " " + rect + " is drawn over \"" + text + "\" " + at);
            }
            // The lamp and its words are in sight themselves: nothing drawn after them comes over them.
            var lamp = lit.Find("Lamp")!.GetComponent<Image>()!;
            // Single also requires the lit lamp to hold exactly one active label.
            var words = lit.GetComponentsInChildren<Label>().Single();
            foreach (var shown in new Component[] { lamp, words })
            {
                var at = calls.FindIndex(c => c.Source == shown);
                Assert.True(at >= 0, shown.SceneObject.Path + " is not drawn");
                var rect = RectOf(calls[at]);
                Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= 1920f && rect.YMax <= 1080f, shown.SceneObject.Path + " " + rect + " runs off the screen");
                // The lamp's own later parts are checked here too, so neither its light nor its
                // words may be drawn across the lamp image.
                foreach (var over in calls.Skip(at + 1).Where(c => Seen(c) && Meet(RectOf(c), rect)))
                    Assert.Fail(over.Source.SceneObject.Path + " is drawn over " + shown.SceneObject.Path);
            }
        }
        finally
        {
            // Done in finally so that a failed assertion does not leave the seeded source to later
            // tests.
            RandomSource.Use(null);
        }
    }
}
