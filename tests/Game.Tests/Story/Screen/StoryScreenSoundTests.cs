using Loom;
using Loom.Audio;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The story screen of the booted game telling lines of the demo project, with its sounds.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenSoundTests : IDisposable
{
    private readonly ScreenWorld world = new(show: false);

    public void Dispose() => world.Dispose();

    private static SoundPlayer Sound => SoundPlayer.instance!;

    private static AudioSource Music => Sound.audioSource_bgm!;

    private static DialogueData Line(string? bgm = null, bool stopBgm = false, string? enterSound = null) =>
        new() { text = "雾里有钟声。", bgm = bgm, stopBgmWhenNotSet = stopBgm, enterSound = enterSound };

    /// <summary>
    /// Tells a line with the story skip on, so it passes without a click, and waits until it is told. The line
    /// takes the skip when it starts; the main controller puts the flag back to the console's on its next frame.
    /// </summary>
    private Routine Tell(DialogueData line, Action? eachFrame = null)
    {
        var screen = world.Screen;
        screen.SceneObject.SetActive(true);
        AvgPlayer.SkipAvgContent = true;
        var told = screen.StartRoutine(screen.CorPlayDialogue(line));
        world.Host.StepUntil(() =>
        {
            eachFrame?.Invoke();
            return told.IsDone;
        }, "the line told", 120);
        return told;
    }

    public static TheoryData<string?, string?, bool, string?, bool> Music_cases => new()
    {
        // music before, the line's music, stop when not set, music after, heard at the end
        { null, "fog_night.wav", false, "fog_night", true },
        { "fog_night.wav", "fog_night.wav", false, "fog_night", true },
        { "fog_night.wav", null, false, "fog_night", true },
        { "fog_night.wav", null, true, "fog_night", false },
        { "fog_night.wav", "home_warm.wav", false, "home_warm", true },
        { "fog_night.wav", "no_such_track.wav", false, "fog_night", true },
    };

    [Theory]
    [MemberData(nameof(Music_cases))]
    public void A_line_changes_the_music_only_for_a_new_track_or_a_stop(string? before, string? bgm, bool stop, string? after, bool heard)
    {
        if (before != null)
        {
            Tell(Line(before));
            world.Host.StepSeconds(StoryTellerUI.BgmFadeSeconds + 0.2);
            Assert.Equal(Sound.audioVolume, Music.Volume, 3);
        }
        var lowest = float.MaxValue;
        var told = Tell(Line(bgm, stop), () => lowest = MathF.Min(lowest, Music.Volume));
        world.Host.StepSeconds(2 * StoryTellerUI.BgmFadeSeconds + 0.3);
        lowest = MathF.Min(lowest, Music.Volume);

        Assert.True(told.IsDone);
        Assert.Equal(after, Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
        Assert.Equal(heard ? Sound.audioVolume : 0f, Music.Volume, 3);
        // The same track again, or no track without a stop, leaves the music as it was: no dip on the way.
        var keeps = before != null && (bgm == before || bgm == "no_such_track.wav" || (bgm == null && !stop));
        Assert.Equal(keeps, lowest >= Sound.audioVolume - 1e-3f);
    }

    [Fact]
    public void A_lines_enter_sound_plays_once_and_the_next_line_stops_it()
    {
        Tell(Line(enterSound: "bell.wav"));
        var effects = Sound.audioSource_one_shot!;
        Assert.Equal(["bell"], effects.Voices.Where(v => v.IsOneShot).Select(v => v.Clip.Name));

        Tell(Line());
        Assert.DoesNotContain(effects.Voices, v => v.IsOneShot);
    }
}
