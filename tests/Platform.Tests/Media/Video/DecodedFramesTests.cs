/*
 * Tests the store of decoded video frames, keyed by frame number, where BeginDecoding claims a
 * frame and EndDecoding releases the claim. A claim is refused while another is open or the pixels
 * are already held, and ending one with null stores nothing. xUnit builds a new instance of the
 * class per test, so the shared store starts empty.
 */
using Loom.Media.Video;
using Xunit;

namespace Loom.Tests.Media.Video;

public sealed class DecodedFramesTests
{
    private readonly DecodedFrames frames = new();

    [Fact]
    public void A_frame_is_decoded_once_at_a_time_and_held_when_its_decode_ends()
    {
        Assert.True(frames.BeginDecoding(3));
        Assert.False(frames.BeginDecoding(3));
        Assert.False(frames.Contains(3));
        Assert.Equal(0, frames.Count);

        var pixels = new byte[] { 1, 2, 3, 4 };
        frames.EndDecoding(3, pixels);

        Assert.True(frames.TryGet(3, out var held));
        Assert.Same(pixels, held);
        Assert.Equal(1, frames.Count);
        Assert.False(frames.BeginDecoding(3));
    }

    [Fact]
    public void A_decode_that_gives_nothing_leaves_the_frame_free_to_be_decoded_again()
    {
        Assert.True(frames.BeginDecoding(5));
        frames.EndDecoding(5, null);

        Assert.False(frames.Contains(5));
        Assert.True(frames.BeginDecoding(5));
    }

    [Fact]
    public void Clearing_lets_go_of_the_frames_but_a_decode_under_way_still_ends_there()
    {
        frames.Put(0, [9]);
        Assert.True(frames.BeginDecoding(1));

        frames.Clear();

        Assert.Equal(0, frames.Count);
        // Clear does not drop the claim on frame 1: a second decode stays refused until
        // EndDecoding.
        Assert.False(frames.BeginDecoding(1));
        frames.EndDecoding(1, null);
        Assert.True(frames.BeginDecoding(1));
    }

    [Fact]
    public void Keeping_a_window_drops_the_frames_outside_it()
    {
        for (var i = 0; i < 10; i++)
            frames.Put(i, [(byte)i]);

        frames.KeepOnly(3, 6);

        // Both bounds are inclusive: 3 to 6 keeps four frames.
        Assert.Equal(4, frames.Count);
        for (var i = 0; i < 10; i++)
            Assert.Equal(i is >= 3 and <= 6, frames.Contains(i));
    }
}
