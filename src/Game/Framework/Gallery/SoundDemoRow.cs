/*
 * Wires gallery buttons straight to the static SoundPlayer: one row switches and stops background
 * music, the other plays, delays, loops and rate-limits effects. The two tallies of the
 * rate-limited button are locals captured by its handler, so a further call to Add starts its own
 * counts at 0.
 */
using Vesk.Sound;

namespace Vesk.Gallery;

/// <summary>The gallery's 2D-sound row: two tracks to hear the cross-fade, and the kinds of effect.</summary>
public static class SoundDemoRow
{
    public const string TRACK_A = "Framework/Audio/harbour_night";
    public const string TRACK_B = "Framework/Audio/lantern_song";
    public const string EFFECT = "Framework/Audio/bell";
    public const string LOOP_KEY = "Framework/Audio/chime_loop";
    public const float CROSS_FADE_SECONDS = 1.5f;
    public const float EFFECT_DELAY_SECONDS = 0.8f;
    public const float MIN_INTERVAL_SECONDS = 0.5f;

    public static void Add(DevGallery gallery)
    {
        var music = gallery.AddRow("2D 声音 · 背景音乐");
        gallery.AddButton(music, "港湾夜曲", () => SoundPlayer.PlayBackground(TRACK_A, CROSS_FADE_SECONDS, CROSS_FADE_SECONDS));
        gallery.AddButton(music, "灯笼小调", () => SoundPlayer.PlayBackground(TRACK_B, CROSS_FADE_SECONDS, CROSS_FADE_SECONDS));
        gallery.AddButton(music, "停止音乐", SoundPlayer.StopBackground);

        var effects = gallery.AddRow("2D 声音 · 音效");
        gallery.AddButton(effects, "铃声", () => SoundPlayer.PlayEffect(EFFECT), 100);
        gallery.AddButton(effects, "延迟铃声", () => SoundPlayer.PlayEffect(EFFECT, false, EFFECT_DELAY_SECONDS, 1), 120);
        gallery.AddButton(effects, "循环", () => SoundPlayer.PlayEffect(LOOP_KEY, true, 0, 1), 80);
        gallery.AddButton(effects, "停止循环", () => SoundPlayer.StopEffect(LOOP_KEY), 120);
        var played = 0;
        var refused = 0;
        // Declared before the handler and filled after it: the lambda captures the variable, so a
        // later click sees the label that the last line of Add assigns.
        Loom.UI.Label? counts = null;
        gallery.AddButton(effects, "限频铃声", () =>
        {
            if (SoundPlayer.PlayEffectByInterval(EFFECT, MIN_INTERVAL_SECONDS))
                played++;
            else
                refused++;
            counts!.Text = "响 " + played + " / 拦 " + refused;
        }, 120);
        // Added last because a row fills from left to right: the five buttons and their gaps take
        // 588, so this label ends at 708 of the row's 736.
        counts = gallery.AddLabel(effects, "响 0 / 拦 0", 120);
    }
}
