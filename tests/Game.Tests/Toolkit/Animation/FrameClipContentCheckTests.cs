/*
 * Runs the content check for frame clips over the real content folder, where it must report
 * nothing, and over a temporary folder holding one deliberately faulty clip.
 */
using MistyHarbour.Toolkit.Animation;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Animation;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FrameClipContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_clips_pass() => Assert.Empty(new FrameClipContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    /// <summary>
    /// Each case breaks one rule, and the whole list is compared, so a second message would fail
    /// the test too. In the last case both frames end at 0.5: equal ends already count as not
    /// rising.
    /// </summary>
    [Theory]
    [InlineData("0", "[ { \"sprite\": { \"$asset\": \"f.png\" }, \"endTime\": 0.5 } ]", "the duration must be above 0")]
    [InlineData("1", "[]", "the clip has no frames")]
    [InlineData("1", "[ { \"endTime\": 0.5 } ]", "frameList[0] has no picture")]
    [InlineData("1", "[ { \"sprite\": { \"$asset\": \"f.png\" }, \"endTime\": 0.5 }, { \"sprite\": { \"$asset\": \"f.png\" }, \"endTime\": 0.5 } ]", "frameList[1] ends no later than the frame before")]
    public void A_frame_clip_without_length_frames_pictures_or_rising_ends_fails(string duration, string frames, string fault)
    {
        // A real picture stands behind the "f.png" address, which leaves the fault under test as
        // the only one to report.
        File.Copy(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "UIRes/ItemIcon/brass_key.png"), content.File("f.png"));
        content.Write("Clip.asset", "{ \"$type\": \"FrameAnimatorClip\", \"duration\": " + duration + ", \"frameList\": " + frames + " }");

        Assert.Equal(["Clip.asset: " + fault], new FrameClipContentCheck().Check(content.Path));
    }
}
