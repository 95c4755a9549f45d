using Loom;
using Loom.Audio;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Boot;

/// <summary>
/// The start screen's own behaviour: its texts follow the current language (the L key switches to the next
/// one), and its music plays from the bundles through the sound player.
/// </summary>
public sealed class StartScreen : Component
{
    [TextKey]
    public const string TitleKey = "雾港灯影";
    [TextKey]
    public const string SubtitleKey = "雾锁港湾，灯火未眠";
    [TextKey]
    public const string LanguageHintKey = "按 L 切换语言：{0}";
    public const string MusicAddress = "Music/harbour_theme.wav";
    public const Key SwitchLanguageKey = Key.L;

    public static readonly AssetUser MusicUser = new("bgm");

    private Label? title;
    private Label? subtitle;
    private Label? languageHint;
    private Label? noticeHint;
    private bool localised;

    public static StartScreen Attach(SceneObject root) => root.AddComponent<StartScreen>();

    protected override void Awake()
    {
        title = SceneObject.Find("Canvas/MiddleLayer/StartNotice")?.GetComponent<Label>();
        subtitle = SceneObject.Find("Canvas/MiddleLayer/StartSubtitle")?.GetComponent<Label>();
        languageHint = SceneObject.Find("Canvas/MiddleLayer/LanguageHint")?.GetComponent<Label>();
    }

    protected override void Start() => StartRoutine(CorPlayMusic());

    /// <summary>The language starts with the main controller's start task; the texts follow it from then on.</summary>
    protected override void Update()
    {
        if (!localised && LocalizationMgr.CurLanguage != Language.Unknown)
            Localise();
        if (localised && Input.GetKeyDown(SwitchLanguageKey))
        {
            LocalizationMgr.SetCurrentLanguage(NextLanguage(LocalizationMgr.CurLanguage));
            // The player's choice is on disk at once, not only when the game quits.
            PreferenceStore.Save();
        }
    }

    protected override void OnDestroy()
    {
        if (localised)
            EventCenter.Unsubscribe(EventDefine.Localize_Changed, BindLanguageHint);
        LoadManager.Unload(MusicUser);
    }

    private void Localise()
    {
        localised = true;
        title?.Localize(TitleKey);
        subtitle?.Localize(SubtitleKey);
        BindLanguageHint();
        EventCenter.Subscribe(EventDefine.Localize_Changed, BindLanguageHint);
    }

    /// <summary>The supported language after the given one, in the order of the list, wrapping round.</summary>
    public static Language NextLanguage(Language current)
    {
        var languages = LocalizationMgr.supportLanguages;
        var at = languages.ToList().IndexOf(current);
        return languages[(at + 1) % languages.Count];
    }

    /// <summary>The hint names the current language, so its argument changes with every switch.</summary>
    private void BindLanguageHint()
    {
        // The privacy notice's cover dims the scene's hint, so the notice repeats it above the cover.
        noticeHint ??= SceneObject.Find("Canvas/PopupLayer/PrivacyNotice/" + PrivacyNotice.LanguageHintName)?.GetComponent<Label>();
        Bind(languageHint);
        Bind(noticeHint);
    }

    private static void Bind(Label? hint)
    {
        if (hint == null)
            return;
        var localizer = hint.LocalizeWithoutRefresh(LanguageHintKey);
        localizer.args!.Clear();
        localizer.AddLocalArgs(LanguageHintKey);
        localizer.AddLocalArgs(LocalizationMgr.LanguageDisplayDic[LocalizationMgr.CurLanguage]);
        localizer.Refresh();
    }

    private static System.Collections.IEnumerator CorPlayMusic()
    {
        yield return new WaitUntil(() => GameManager.inst?.StartTask is { IsCompleted: true } || LoadManager.CurrentAssetManager != null);
        if (LoadManager.CurrentAssetManager == null)
            yield break;
        var clip = LoadManager.Load<AudioClip>(MusicAddress, MusicUser);
        if (clip == null)
        {
            Log.Error("start screen music missing: " + MusicAddress);
            yield break;
        }
        yield return new WaitUntil(() => SoundPlayer.instance != null);
        SoundPlayer.instance!.PlayBgm(clip);
    }
}
