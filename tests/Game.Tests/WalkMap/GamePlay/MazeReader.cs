using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// A player in the hedge maze who goes only by what the screen shows: the signs standing on the hedge, the map
/// pieces lying there, the prompts over the head and the lines. In each maze room a piece in sight is taken first
/// and its line read for the way it points; then the way out when its sign is in sight, else the sign of the way
/// the last line told (walking that way until it comes into sight), never the way back nor a sign that warns.
/// Walks by the arrows, uses by E and closes the got-item page by Enter.
/// </summary>
public sealed class MazeReader(HeadlessHost host, TestDriver driver, Action<Func<bool>, string> readUntil, Func<bool> roomIsFree)
{
    private const string PieceWords = "捡起地图碎片";
    private const string WayOutWords = "走出迷宫";
    private static readonly string[] WayWords = ["往右走", "往左走", "往上走", "往下走", WayOutWords];

    /// <summary>The rooms walked through, in turn, by the room number the maze shows.</summary>
    public List<float> Rooms { get; } = [];

    /// <summary>The names of the items the got-item pages showed, in turn.</summary>
    public List<string> ItemsTaken { get; } = [];

    /// <summary>The lines read on the way.</summary>
    public List<string> Lines { get; } = [];

    private static MistyHarbour.WalkMap.WalkMap Room => ((MistyHarbour.WalkMap.WalkGame)PageViewData.WalkGame.pageView!).CurMap!;

    private static float RoomId => GameSession.flowCtrl!.playerData!.GetFloat(MazeGamePlay.RoomIDKey);

    /// <summary>Plays from the maze room the player stands in to the way out and reads on until the walk has ended.</summary>
    public void PlayToTheWayOut(Func<bool> walkEnded, int rooms = 8)
    {
        var toldRight = true;
        for (var change = 0; change < rooms; change++)
        {
            readUntil(() => roomIsFree() && Room.gamePlay is MazeGamePlay { Signs.Count: > 0 }, "the maze room");
            Rooms.Add(RoomId);
            // The sign the player stands at on arrival is the way back.
            var back = PromptWords();
            if (PieceInSight() is { } piece)
            {
                WalkUntilPrompt(piece, PieceWords);
                driver.PressKey(Key.E);
                CloseTheGotItemPage();
                var told = ReadTheLines(roomIsFree);
                if (told.Any(l => l.Contains("往左", StringComparison.Ordinal)))
                    toldRight = false;
                else if (told.Any(l => l.Contains("往右", StringComparison.Ordinal)))
                    toldRight = true;
            }
            if (SignInSight(WayOutWords) is { } exit)
            {
                WalkUntilPrompt(exit, WayOutWords);
                driver.PressKey(Key.E);
                // Asked first whether to leave, the night's walk ending, the player goes.
                var popup = MistyHarbour.Pages.PageViewData.WalkGame.pageView!.SceneObject.GetComponentInParent<MistyHarbour.Pages.UIManager>()!.popupView!;
                host.StepUntil(() => popup.isShowingPopup, "the question before the way out", 60);
                host.Step(2);
                driver.Click(popup.confirmBtn!);
                ReadTheLines(walkEnded);
                return;
            }
            var words = toldRight ? "往右走" : "往左走";
            if (words == back)
                words = toldRight ? "往左走" : "往右走";
            var at = SignInSight(words);
            if (at == null)
            {
                // Not in sight yet: on the way the last line told until it comes into sight.
                HoldUntil(toldRight ? Key.Right : Key.Left, () => SignInSight(words) != null, "the sign " + words);
                at = SignInSight(words);
            }
            WalkUntilPrompt(at!.Value, words);
            var from = RoomId;
            driver.PressKey(Key.E);
            readUntil(() => RoomId != from && roomIsFree(), "the next maze room");
        }
        throw new InvalidOperationException("the maze was not left within " + rooms + " rooms: " + string.Join(", ", Rooms));
    }

    /// <summary>The words of the prompt shown over the player, if one is.</summary>
    private static string? PromptWords() =>
        Room.CurrentItem?.interactiveBtn is { SceneObject.ActiveInHierarchy: true } button && CanvasGroup.EffectiveAlpha(button.SceneObject) > 0f
            ? button.SceneObject.GetComponentInChildren<Label>()?.Text
            : null;

    /// <summary>Whether a place on the screen lies inside it.</summary>
    private static bool OnScreen(float x) => x >= 0f && x <= 1920f;

    /// <summary>Where on the screen a way's words are drawn on a sign, none when they are not in sight.</summary>
    private static float? SignInSight(string words)
    {
        // A sign's words, not a prompt's: a prompt is a button over the head.
        var sign = UIDrawPass.Record().Calls.OfType<TextCall>().FirstOrDefault(c => c.Text.Text == words && c.Text.Color.A > 0.5f
            && OnScreen(c.Text.Origin.X) && c.Source.SceneObject.GetComponentInParent<Button>() == null);
        return sign?.Text.Origin.X;
    }

    /// <summary>Where on the screen a map piece's picture is drawn, none when none is in sight.</summary>
    private static float? PieceInSight()
    {
        var piece = UIDrawPass.Record().Calls.OfType<QuadCall>().FirstOrDefault(c => c.Quad.Color.A > 0.5f
            && c.Source is Image { Sprite.Name: { } name } && name.StartsWith("ditusuipian", StringComparison.Ordinal)
            && OnScreen(c.Quad.Center.X) && c.Source.SceneObject.GetComponentInParent<MistyHarbour.WalkMap.WalkMap>() != null);
        return piece?.Quad.Center.X;
    }

    private static float PlayerX => Room.GetPlayer()!.RectTransform.WorldRect.Center.X;

    /// <summary>Walks towards a place on the screen until the prompt of those words shows over the player.</summary>
    private void WalkUntilPrompt(float x, string words)
    {
        if (PromptWords() != words)
            HoldUntil(x < PlayerX ? Key.Left : Key.Right, () => PromptWords() == words, "the prompt " + words);
        host.Step(20);
        if (PromptWords() != words)
            throw new InvalidOperationException("the prompt " + words + " went as the player stopped; shown: " + PromptWords());
    }

    private void HoldUntil(Key key, Func<bool> done, string what)
    {
        driver.KeyDown(key);
        try
        {
            host.StepUntil(done, what, 60 * 20);
        }
        finally
        {
            driver.KeyUp(key);
        }
    }

    private static CommonRewardView? GotItemPage =>
        PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true } page ? page : null;

    /// <summary>Waits for the got-item page and closes it by Enter on its OK, once it takes keys.</summary>
    private void CloseTheGotItemPage()
    {
        host.StepUntil(() => GotItemPage != null, "the got-item page", 60 * 5);
        host.Step(10);
        ItemsTaken.Add(GotItemPage!.txtName?.Text ?? "");
        for (var tries = 0; tries < 20 && GotItemPage != null; tries++)
        {
            host.Step(20);
            driver.PressKey(Key.Enter);
        }
        host.StepUntil(() => GotItemPage == null, "the got-item page to close", 60 * 2);
    }

    /// <summary>Reads on until the condition holds, keeping the lines seen on the way (not the signs' words).</summary>
    private List<string> ReadTheLines(Func<bool> done)
    {
        var seen = new List<string>();
        readUntil(() =>
        {
            foreach (var text in driver.VisibleTexts())
            {
                if (text.Length > 8 && !WayWords.Contains(text) && !seen.Contains(text))
                    seen.Add(text);
            }
            return done();
        }, "the lines");
        Lines.AddRange(seen);
        return seen;
    }
}
