using Loom;
using MistyHarbour.Core;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>The background music of the main page: a page change switches to the new page's own.</summary>
public static class PageBgm
{
    /// <summary>Fades over to the shown page's music (none stops it); the same music plays on.</summary>
    public static void Switch(PageView view, PageViewData entry)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(entry);
        var sound = SoundPlayer.instance;
        if (sound == null)
            return;
        var clip = view.Bgm;
        if (clip == sound.GetBgm())
            return;
        var scale = Time.TimeScale;
        sound.FadeOutBgm(scale * 0.25f, 0f);
        if (clip != null)
        {
            sound.PlayBgm(clip);
            sound.FadeInBgm(scale * 0.25f, scale * 0.25f);
        }
        else
        {
            MGLogger.Log("没有bgm " + entry.templatePath + " ");
            sound.StopBgm();
        }
    }
}
