/*
 * Checks what happens to the background music when one page follows another. The world replaces
 * four pages with templates that hold a line to click and, for three of them, a clip. A test shows
 * a page, clicks its line to end it and shows the next. The sound player tells which clip is
 * current, and counting log lines tells how often the music was really faded.
 */
using MistyHarbour.Pages;
using MistyHarbour.Tests.Services;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MusicSwitchTests : IDisposable
{
    /// <summary>
    /// A piece of JSON that begins with a comma, because the template adds it after its other
    /// properties.
    /// </summary>
    private const string Theme = ", \"bgm\": { \"$asset\": \"Music/test_theme.wav\" }";
    private const string Night = ", \"bgm\": { \"$asset\": \"Music/test_night.wav\" }";

    /// <summary>
    /// AvgScene and DramaView share one clip, WorkScene has another and ChatView has none, which
    /// gives the three kinds of change tested below.
    /// </summary>
    private readonly PageWorld world = new(
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", Theme)),
        (PageViewData.DramaView, TestPage.Template("DramaView", "看完了", Theme)),
        (PageViewData.ChatView, TestPage.Template("ChatView", "聊完了")),
        (PageViewData.WorkScene, TestPage.Template("WorkScene", "下班了", Night)));

    /// <summary>
    /// Field initialisers run in the order they are written, so the world exists before the sound
    /// player is created.
    /// </summary>
    private readonly SoundPlayer sound = SoundPlayer.Create();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts over the whole log so far, so the numbers below are totals since the test began and
    /// not per page.
    /// </summary>
    private static int Lines(string start) => ServiceWorld.AllLines().Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_page_with_music_plays_it_and_the_next_page_with_the_same_clip_leaves_it_playing()
    {
        world.Show(PageViewData.AvgScene);
        Assert.Equal("test_theme", sound.GetBgm()?.Name);
        Assert.Equal(1, Lines("FadeInBgm"));
        world.Driver.Click("读完了");

        world.Show(PageViewData.DramaView);
        Assert.Equal("test_theme", sound.GetBgm()?.Name);
        Assert.Equal(1, Lines("FadeOutBgm"));
        // Still one, as after the first page: the clip was left running and not started afresh.
        Assert.Equal(1, Lines("FadeInBgm"));
    }

    [Fact]
    public void A_page_without_music_stops_the_music_and_says_so_and_silence_after_silence_is_left_alone()
    {
        world.Show(PageViewData.AvgScene);
        world.Driver.Click("读完了");

        world.Show(PageViewData.ChatView);
        Assert.Null(sound.GetBgm());
        Assert.Equal(1, Lines("没有bgm PageView/ChatView.prefab "));
        world.Driver.Click("聊完了");

        world.Show(PageViewData.ChatView);
        // The shorter prefix would match the line of any page, so a total of one shows that the
        // second silent page logged nothing new.
        Assert.Equal(1, Lines("没有bgm"));
    }

    [Fact]
    public void Another_clip_fades_the_old_music_out_and_the_new_in()
    {
        world.Show(PageViewData.AvgScene);
        world.Driver.Click("读完了");
        world.Show(PageViewData.WorkScene);
        Assert.Equal("test_night", sound.GetBgm()?.Name);
        // Totals over both pages, so the lines logged while the first page came up are included.
        Assert.Equal(2, Lines("FadeOutBgm"));
        Assert.Equal(2, Lines("FadeInBgm"));
    }
}
