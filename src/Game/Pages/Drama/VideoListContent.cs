/*
 * Steps through a list of films while a second routine steps through each film's text lines. For
 * each entry CorShow prepares the clip, starts CorPlayText beside itself and shares a fresh flag
 * holder with it. EntryEnded reads that flag and the player's position to say when a film pass or
 * the whole entry is over. The mask is black between entries, so clips change unseen. CorInitView
 * must run first, as it blackens the mask, hides the text and prepares the first clip.
 */
using System.Collections;
using Loom;
using Loom.Media.Video;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// A content that plays a list of videos, each with text lines the player clicks through. A looping entry
/// replays its clip (fading to black and back) until its lines are done; a non-looping one holds its last frame.
/// The lines are text keys, shown localised. An entry with neither a clip nor lines is skipped with a warning.
/// </summary>
public sealed class VideoListContent : PageContent
{
    public const float LineFadeTime = 0.5f;

    public float fadeInTime = 1f;
    public float fadeOutTime = 1f;
    public VideoPlayer? videoPlayer;
    public Label? text;
    public List<VideoData> videoDataList = new();
    public Image? mask;
    public Button? btn;

    private bool listensToVolume;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (videoDataList.Count == 0)
        {
            MGLogger.LogError(Name + "videoDataList.Count == 0");
            yield break;
        }
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = true;
        AudioVolumeChanged();
        if (mask != null)
            mask.Color = new Color(0, 0, 0, 1);
        if (text != null)
            text.Color = text.Color with { A = 0 };
        yield return CorPrepareVideoData(videoDataList[0]);
    }

    /// <summary>
    /// Leaves the player with a prepared clip paused at its start, or with no clip at all; CorShow
    /// reads the outcome from videoPlayer.Clip.
    /// </summary>
    public IEnumerator CorPrepareVideoData(VideoData videoData)
    {
        if (videoPlayer == null)
            yield break;
        MGLogger.Log("CorPrepareVideoData " + videoData.clip?.Name);
        videoPlayer.Clip = videoData.clip;
        if (videoPlayer.Clip == null)
            yield break;
        // The player must stop at the end of the clip even for a looping entry: EntryEnded looks
        // for that stop, and CorShow does the replay behind the mask.
        videoPlayer.IsLooping = false;
        videoPlayer.Prepare();
        // Preparing that stops without success also ends the wait, so a broken clip cannot hang
        // the page.
        yield return CorUtil.WaitUntil(() => videoPlayer.IsPrepared || !videoPlayer.IsPreparing);
        if (!videoPlayer.IsPrepared)
        {
            MGLogger.LogError(Name + " 视频准备失败：" + videoData.clip?.Name);
            // With the clip removed, a failed film is treated like an absent one: the entry's
            // lines still play, or the entry is skipped.
            videoPlayer.Clip = null;
            yield break;
        }
        videoPlayer.Play();
        videoPlayer.Pause();
    }

    public override IEnumerator CorShow()
    {
        // The whole film is the click that reads on: Enter and Space press it, but no frame is drawn round the picture.
        btn?.ShowsFocusFrame = false;
        for (var i = 0; i < videoDataList.Count; i++)
        {
            var entry = videoDataList[i];
            yield return CorPrepareVideoData(entry);
            var hasClip = videoPlayer?.Clip != null;
            // Such an entry has to be skipped, since neither CorPlayText nor EntryEnded would ever
            // set its flag and the loop below would not end.
            if (!hasClip && entry.textContentList.Count == 0)
            {
                Log.Warning(Name + " 第 " + i + " 项既没有视频也没有文字，跳过");
                continue;
            }
            var finish = new DataHolder<bool>();
            StartRoutine(CorPlayText(entry, finish));
            var played = false;
            // Each pass is one showing of a looping film. With a 5 second clip, 1 second fades and
            // lines done at 8 seconds, the film stops at 5, is black at 6, replays, is cut at 8
            // and the entry ends at 9. Lines done during the fade also end it without a replay.
            while (true)
            {
                if (hasClip && !played)
                {
                    if (mask != null)
                        Fades.FadeTo(mask, 0f, fadeInTime);
                    videoPlayer!.Play();
                    if (!entry.isLoop)
                        played = true;
                }
                while (!EntryEnded(entry, finish))
                    yield return null;
                if (entry.isLoop)
                    yield return FadeToBlack();
                if (finish.data)
                    break;
                // A film held on its last frame makes EntryEnded true at once, so without this
                // yield the loop would spin inside one frame and the text routine could not go on.
                if (!entry.isLoop)
                    yield return null;
            }
            if (!entry.isLoop)
                yield return FadeToBlack();
        }
    }

    /// <summary>
    /// Without lines it leaves the flag alone, and EntryEnded sets it when the film ends. Each line
    /// takes 1 second of fades plus the wait for the click; with no button the lines run on by
    /// themselves.
    /// </summary>
    public IEnumerator CorPlayText(VideoData videoData, DataHolder<bool> finishHolder)
    {
        if (videoData.textContentList.Count == 0)
            yield break;
        foreach (var line in videoData.textContentList)
        {
            if (text != null)
            {
                // The lines are text keys (their source-language texts), so every language reads its own.
                Localizer_Lum_Text_Extension.Localize(text, line);
                Fades.FadeTo(text, 1f, LineFadeTime);
            }
            yield return CorUtil.WaitTime(LineFadeTime);
            if (btn != null)
                yield return CorUtil.WaitForBtnClick(btn);
            if (text != null)
                Fades.FadeTo(text, 0f, LineFadeTime);
            yield return CorUtil.WaitTime(LineFadeTime);
        }
        finishHolder.data = true;
    }

    public override void HandleTimeScale()
    {
        base.HandleTimeScale();
        if (videoPlayer != null)
            videoPlayer.PlaybackSpeed = Time.TimeScale;
    }

    public void AudioVolumeChanged()
    {
        if (videoPlayer != null && SoundPlayer.instance != null)
            videoPlayer.SetDirectAudioVolume(0, SoundPlayer.instance.audioVolume);
    }

    public void SetAllLoop() => SetLoop(true);

    public void SetAllNotLoop() => SetLoop(false);

    /// <summary>
    /// CorShow reads isLoop afresh at each step, so a change also reaches the entry now playing.
    /// </summary>
    public void SetLoop(bool isLoop)
    {
        foreach (var entry in videoDataList)
            entry.isLoop = isLoop;
    }

    protected override void OnDestroy()
    {
        if (listensToVolume)
            EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = false;
    }

    /// <summary>
    /// Finished lines end the entry even in mid-film. Otherwise the film must stand still within
    /// EndSlack of its end: a 10 second clip stopped at 9.95 has ended, one paused at 0 has not.
    /// For an entry without lines this call also sets the flag, so even a looping one plays once.
    /// </summary>
    private bool EntryEnded(VideoData entry, DataHolder<bool> finish)
    {
        if (finish.data)
            return true;
        if (videoPlayer?.Clip == null || videoPlayer.IsPlaying || videoPlayer.Time < videoPlayer.Length - VideoContent.EndSlack)
            return false;
        if (entry.textContentList.Count == 0)
            finish.data = true;
        return true;
    }

    private IEnumerator FadeToBlack()
    {
        if (mask != null)
            Fades.FadeTo(mask, 1f, fadeOutTime);
        // The tween is not awaited itself, so this wait spans its length; it passes even when
        // there is no mask.
        yield return CorUtil.WaitTime(fadeOutTime);
    }
}
