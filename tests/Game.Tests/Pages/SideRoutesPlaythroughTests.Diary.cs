/*
 * Walks from the lighthouse up to the attic, opens the diary window and checks by geometry where
 * its words are drawn. The test switches language with the book open, then turns pages forward and
 * back, calling AssertTheWordsOnThePage after the switch and after each turn. That helper maps the
 * label's character rectangles into world space and compares them with the book's quads from a
 * recorded draw pass, with Holds as the point test.
 */
using System.Numerics;
using Loom.UI;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The attic's diary opened from its prompt and leafed through both ways in each language: every written
    /// character of the entry shown lies on the page picture the book draws topmost beneath it, never on the
    /// spine or a cover.
    /// </summary>
    [Fact]
    public void The_attic_diarys_words_stand_wholly_on_its_page_after_every_turn_in_every_language()
    {
        StartTheWalk("side-diary");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        WalkTo("Attic", "Diary");
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Diary"), "the diary", 300);
        var diary = (ReadBook)((GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Diary")).gameContent!;
        try
        {
            foreach (var language in LocalizationMgr.supportLanguages)
            {
                LocalizationMgr.SetCurrentLanguage(language);
                Host.StepSeconds(1);
                AssertTheWordsOnThePage(diary, language);
                foreach (var turn in new[] { diary.nextBtn!, diary.nextBtn!, diary.prevBtn!, diary.prevBtn! })
                {
                    Driver.Click(turn);
                    // The wait lets the turn play out, because the check needs the page's alpha
                    // above 0.9.
                    Host.StepSeconds(1.2);
                    AssertTheWordsOnThePage(diary, language);
                }
            }
        }
        finally
        {
            // The language is static state, so it is put back even when an assertion fails, or
            // later tests would run in the last one tried.
            LocalizationMgr.SetCurrentLanguage(LocalizationMgr.DefaultLanguage);
        }
    }

    private static void AssertTheWordsOnThePage(ReadBook diary, Language language)
    {
        var page = diary.CurrentPage;
        var label = diary.pageList[page]!.SceneObject.FindDescendant("Text")!.GetComponent<Label>()!;
        var where = language + " page " + page + " (" + label.Text + ")";
        Assert.False(string.IsNullOrWhiteSpace(label.Text), where + " shows no words");
        Assert.True(diary.pageList[page]!.Alpha > 0.9f, where + " is not shown");
        var local = label.RectTransform!.Rect;
        var world = label.RectTransform.WorldRect;
        // Keeps a point's share of the local rectangle and applies it to the world one: with local
        // X from -100 to 100 and world X from 300 to 400, 50 lies three quarters across and
        // becomes 375.
        Vector2 ToWorld(Vector2 p) => new(
            world.XMin + (p.X - local.XMin) * world.Width / local.Width, world.YMin + (p.Y - local.YMin) * world.Height / local.Height);
        var characters = Enumerable.Range(0, label.Text.Length).Select(label.GetCharacterRect).Where(r => r.Width > 0f && r.Height > 0f).ToList();
        Assert.NotEmpty(characters);
        var quads = UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>().Where(c => c.Source == diary.book).ToList();
        // Later calls draw over earlier ones, so the last quad holding the label's centre is the
        // topmost there.
        var under = quads.LastOrDefault(c => Holds(c.Quad, ToWorld(local.Center)));
        Assert.NotNull(under);
        // The page picture is the narrower of the book's two pictures.
        Assert.True(under!.Quad.Texture!.Width < 300, where + " stands on a picture " + under.Quad.Texture.Width + " wide, not on the page");
        foreach (var character in characters)
        {
            foreach (var corner in new[] { character.Min, character.Max, new Vector2(character.XMin, character.YMax), new Vector2(character.XMax, character.YMin) })
            {
                var at = ToWorld(corner);
                Assert.True(Holds(under.Quad, at), where + ": a character reaches " + at + ", off its page");
                // A corner inside the page's quad still fails if a later quad of the book covers
                // it.
                Assert.Same(under, quads.Last(c => Holds(c.Quad, at)));
            }
        }
    }

    /// <summary>
    /// Tests against the box around the four corners; a point exactly on an edge counts as outside.
    /// </summary>
    private static bool Holds(Loom.Rendering.QuadDraw quad, Vector2 point)
    {
        var xs = new[] { quad.BottomLeft.X, quad.TopLeft.X, quad.TopRight.X, quad.BottomRight.X };
        var ys = new[] { quad.BottomLeft.Y, quad.TopLeft.Y, quad.TopRight.Y, quad.BottomRight.Y };
        return point.X > xs.Min() && point.X < xs.Max() && point.Y > ys.Min() && point.Y < ys.Max();
    }
}
