using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A player reading the shipped game on, frame by frame: a few frames after the last move, and only while nothing
/// covers the screen, the answer to a choice or the next move its rule gives (a click on the next line, a page's way
/// on or the bed; or, for a player of the keys alone, the key to press). The played tests and the road's frame
/// timing read the same way through it.
/// </summary>
public sealed class StoryReader
{
    private readonly HeadlessHost host;
    private readonly TestDriver driver;
    private readonly UIManager pages;
    private readonly Func<Action?> nextMove;
    private int framesSinceMove;

    /// <summary>A reader of the game in the host, whose <paramref name="nextTap"/> says what the player clicks on when no choice is up (none to wait).</summary>
    public StoryReader(HeadlessHost host, TestDriver driver, UIManager pages, Func<Component?> nextTap)
        : this(host, driver, pages, Clicks(driver, nextTap))
    {
    }

    private StoryReader(HeadlessHost host, TestDriver driver, UIManager pages, Func<Action?> nextMove)
    {
        this.host = host;
        this.driver = driver;
        this.pages = pages;
        this.nextMove = nextMove;
    }

    /// <summary>A reader of the keys alone, whose <paramref name="nextKey"/> says the key the player presses when no choice is up (none to wait).</summary>
    public StoryReader(HeadlessHost host, TestDriver driver, UIManager pages, Func<Key?> nextKey)
        : this(host, driver, pages, Presses(driver, nextKey))
    {
    }

    private static Func<Action?> Clicks(TestDriver driver, Func<Component?> nextTap)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(nextTap);
        return () => nextTap() is { } tap ? () => driver.Click(tap) : null;
    }

    private static Func<Action?> Presses(TestDriver driver, Func<Key?> nextKey)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(nextKey);
        return () => nextKey() is { } key ? () => driver.PressKey(key) : null;
    }

    /// <summary>The frames between two moves, at least.</summary>
    public int Pace { get; init; } = 6;

    /// <summary>The frames a reading waits for what it reads to before it fails.</summary>
    public int Patience { get; init; } = 60 * 240;

    /// <summary>
    /// The option the player takes at a choice once its fade-in is over (failing when none fits); without it a choice
    /// is not the reader's to take, and one that comes up while reading on fails the reading.
    /// </summary>
    public Func<OptionView, OptionRenderer>? Answer { get; init; }

    /// <summary>
    /// A player hurrying along the way: the next line, the bed at home, the tap a page on top waits for, and at a
    /// choice the first open option among the way's <paramref name="answers"/> (asked anew at each choice); one
    /// that does not <paramref name="sleep"/> stops short of the bed, at the home page.
    /// </summary>
    public static StoryReader ThroughTheWay(HeadlessHost host, TestDriver driver, UIManager pages, Func<IReadOnlyCollection<string>> answers, int pace = 6, bool sleep = true)
    {
        ArgumentNullException.ThrowIfNull(answers);
        return new StoryReader(host, driver, pages,
            () => (Player.IsTelling || Player.SceneObject.ActiveSelf ? NextLine() : null) ?? (sleep ? Bed(pages) : null) ?? ScenePageTaps.Next(pages))
        {
            Pace = pace,
            Answer = choice => choice.Items.FirstOrDefault(i => answers().Contains(i.optionText?.Text) && i.button is { Interactable: true })
                ?? throw new InvalidOperationException("no answer for the choice: " + string.Join(" | ", Options(choice))),
            Whereabouts = () => StageAndWalk(pages),
        };
    }

    /// <summary>Where the game stands, for the message of a reading that never arrives.</summary>
    public Func<string>? Whereabouts { get; init; }

    /// <summary>The choice the reader sees on screen, none while lines play (by default <see cref="ShownChoice"/>).</summary>
    public Func<OptionView?> ChoiceOnScreen { get; init; } = ShownChoice;

    /// <summary>What the reader asserts after each frame it steps, such as a hand that never touches the pointer.</summary>
    public Action? AfterEachFrame { get; init; }

    public static AvgPlayer Player => GameManager.inst!.avgPlayer!;

    private static StoryTellerUI Screen => (StoryTellerUI)Player.storyTeller!;

    /// <summary>The choice list on screen; none while lines play.</summary>
    public static OptionView? ShownChoice()
    {
        foreach (var view in new[] { Screen.textOnlyOptionView, Screen.optionView })
        {
            if (view != null && view.SceneObject.ActiveSelf && view.Items.Count > 0)
                return view;
        }
        return null;
    }

    /// <summary>The story screen's next-line button while a line waits for it.</summary>
    public static Button? NextLine()
    {
        var text = Screen.dialogueTextDisplayer!;
        if (text.dialoguePanel is not { ActiveSelf: true } || text.nextDialogueBtn is not { } next || !next.SceneObject.ActiveInHierarchy)
            return null;
        return next;
    }

    /// <summary>The home page's bed while the home takes clicks and no line is told (the harbour days are slept through).</summary>
    public static Button? Bed(UIManager pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        return pages.GetMainPageViewData() == PageViewData.HomeScene && PageViewData.HomeScene.pageView is HomeScene { IsSavable: true } home
            && !Player.IsTelling && pages.GetTopPageViewData() == PageViewData.HomeScene && !pages.clickBlocker!.ActiveSelf
            && pages.transitionView!.Alpha == 0f
            ? home.sleepBtn
            : null;
    }

    /// <summary>One frame of the player: the frame, then the answer to a choice or the next move when it is time for one.</summary>
    public void ReadOneFrame()
    {
        host.Step();
        AfterEachFrame?.Invoke();
        framesSinceMove++;
        if (framesSinceMove < Pace || pages.clickBlocker!.ActiveSelf || pages.transitionView!.Alpha > 0f)
            return;
        if (Answer != null && ChoiceOnScreen() is { } choice)
        {
            var option = Answer(choice);
            host.StepSeconds(OptionView.FadeInTime + 0.1);
            driver.Click(option);
            framesSinceMove = 0;
            return;
        }
        if (nextMove() is not { } move)
            return;
        framesSinceMove = 0;
        move();
    }

    /// <summary>Reads on until the condition holds.</summary>
    public void ReadUntil(Func<bool> done, string what)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var frame = 0; frame < Patience; frame++)
        {
            if (done())
                return;
            if (Answer == null && ChoiceOnScreen() is { } view)
                throw new InvalidOperationException("a choice came up while waiting for " + what + ": " + string.Join(" | ", Options(view)));
            ReadOneFrame();
        }
        throw new TimeoutException("reading never reached " + what + (Whereabouts is { } where ? " (" + where() + ")" : "")
            + "; on screen: " + string.Join(" | ", driver.VisibleTexts()));
    }

    /// <summary>Reads on until a choice is up, and lets its fade-in end.</summary>
    public OptionView ReadToChoice(string what)
    {
        for (var frame = 0; frame < Patience; frame++)
        {
            if (ChoiceOnScreen() is { } view)
            {
                host.StepSeconds(OptionView.FadeInTime + 0.1);
                return view;
            }
            ReadOneFrame();
        }
        throw new TimeoutException("reading never reached the choice " + what + "; on screen: " + string.Join(" | ", driver.VisibleTexts()));
    }

    public static IEnumerable<string> Options(OptionView view) => view.Items.Select(item => item.optionText?.Text ?? "");

    /// <summary>Where the walk and the stage stand, for a reading's failure.</summary>
    public static string StageAndWalk(UIManager pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        var walk = PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame w
            ? "; walk " + w.CurMapName + " running " + w.IsGameRunning + " story " + w.IsShowAvg + " events " + string.Join(";", w.MapEventList)
                + " windows " + string.Join(",", w.CurMap?.OpenedWindows.Select(o => o.Name) ?? [])
            : "";
        return "scene " + (StageCtrl.CurrentStageScene?.Name ?? "") + ", top page " + pages.GetTopPageViewData()?.PageName + walk;
    }
}
