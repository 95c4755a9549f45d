using Loom;
using Loom.Headless;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A player at a person's pace, not the first frame the game allows: each line is read for a moment before it is
/// clicked on, and after the last line of a warning the player takes a moment more to look before the first key;
/// then they walk, by the held arrow and never running, where the warning said.
/// </summary>
public sealed class PlayerPace(HeadlessHost host, TestDriver driver)
{
    /// <summary>Seconds a player takes, after a line, before the next click or key.</summary>
    public const double ReactionSeconds = 0.9;

    /// <summary>The reaction in frames of the stepped clock.</summary>
    public static int ReactionFrames => HeadlessHost.FramesFor(ReactionSeconds);

    /// <summary>
    /// Reads each line shown, a reaction after it came up, until <paramref name="done"/> has held (it is asked on
    /// every frame) and no line is up any more; then reacts once more. Returns the frame the last line closed on.
    /// </summary>
    public int ReadThenReact(Func<bool> done, string what, int patience = 60 * 120) => ReadThenReact(done, what, () => { }, patience);

    /// <summary>As <see cref="ReadThenReact(Func{bool}, string, int)"/>, with <paramref name="eachFrame"/> told after every frame stepped.</summary>
    public int ReadThenReact(Func<bool> done, string what, Action eachFrame, int patience = 60 * 120)
    {
        ArgumentNullException.ThrowIfNull(eachFrame);
        ArgumentNullException.ThrowIfNull(done);
        var lineUpFor = 0;
        var closed = Time.FrameCount;
        var reached = false;
        for (var frame = 0; frame < patience; frame++)
        {
            reached |= done();
            if (StoryReader.NextLine() is { } next)
            {
                if (++lineUpFor >= ReactionFrames)
                {
                    driver.Click(next);
                    lineUpFor = 0;
                    closed = Time.FrameCount;
                }
            }
            else
            {
                lineUpFor = 0;
                if (reached && !StoryReader.Player.IsTelling && !StoryReader.Player.SceneObject.ActiveSelf)
                {
                    React(eachFrame);
                    return closed;
                }
            }
            host.Step();
            eachFrame();
        }
        throw new TimeoutException("a paced player never reached " + what + "; on screen: " + string.Join(" | ", driver.VisibleTexts()));
    }

    /// <summary>
    /// A player in a hurry: Space pressed every <paramref name="everyFrames"/> frames while lines are up, and on
    /// for as long again once the last has closed, until <paramref name="done"/> has held and no line is up; then a
    /// reaction before the first key. Returns the frame the last line closed on.
    /// </summary>
    public int HurryThenReact(Func<bool> done, string what, int everyFrames, Action eachFrame, int patience = 60 * 120)
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(eachFrame);
        var reached = false;
        var closed = -1;
        for (var frame = 0; frame < patience; frame++)
        {
            reached |= done();
            var lineUp = StoryReader.Player.SceneObject.ActiveSelf;
            closed = lineUp ? -1 : closed < 0 ? Time.FrameCount : closed;
            if (reached && !lineUp && Time.FrameCount - closed >= 2 * everyFrames)
            {
                React(eachFrame);
                return closed;
            }
            var press = frame % everyFrames == 0 && (lineUp || Time.FrameCount - closed < 2 * everyFrames);
            if (press)
                driver.KeyDown(Key.Space);
            host.Step();
            driver.KeyUp(Key.Space);
            eachFrame();
        }
        throw new TimeoutException("a hurried player never reached " + what + "; on screen: " + string.Join(" | ", driver.VisibleTexts()));
    }

    /// <summary>A player's reaction: that many frames stepped, <paramref name="eachFrame"/> told after each.</summary>
    private void React(Action eachFrame)
    {
        for (var wait = 0; wait < ReactionFrames; wait++)
        {
            host.Step();
            eachFrame();
        }
    }

    /// <summary>Walks by the held arrow (never running) until <paramref name="arrived"/> holds; the frames it took.</summary>
    public int WalkUntil(Key arrow, Func<bool> arrived, string what, int patience = 60 * 60)
    {
        ArgumentNullException.ThrowIfNull(arrived);
        var from = Time.FrameCount;
        driver.KeyDown(arrow);
        try
        {
            host.StepUntil(arrived, what, patience);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "; on screen: " + string.Join(" | ", driver.VisibleTexts()), e);
        }
        finally
        {
            driver.KeyUp(arrow);
        }
        return Time.FrameCount - from;
    }
}
