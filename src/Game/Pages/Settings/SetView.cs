using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Screen;
using MistyHarbour.Toolkit.Buttons;
using MV.Avg;
using Vesk.UI;

namespace MistyHarbour.Pages.Settings;

/// <summary>
/// The settings overlay: screen mode, language, master volume, running in the background, silencing the music
/// and effects, and the story's text speed. Every change
/// applies at once; the preferences are written when the page closes, so they survive a restart. The reset button,
/// held for a second, puts the sound, the text speed and running in the background back to their defaults (the
/// language and the screen mode stay); a short press says how it is used.
/// </summary>
public sealed class SetView : PageView
{
    public const string AssetUserName = "SetViewRoleHead";

    public List<SceneObject> mobileGroupList = new();
    public List<SceneObject> pcGroupList = new();
    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public RectTransform? listRoot;
    public Slider? sldVolume;
    public List<CustomToggle> displayToggles = new();
    public List<CustomToggle> languageToggles = new();
    public List<CustomToggle> otherToggles = new();

    /// <summary>On silences the music and the effects; the voices stay.</summary>
    public SwitchButton? muteSwitch;

    /// <summary>The story's text speed, slow to fast.</summary>
    public ToggleGroupManager? textSpeedToggles;

    /// <summary>Held for a second, restores the defaults; a short press shows how in <see cref="resetHint"/>.</summary>
    public LongClickButton? resetBtn;
    public Label? resetHint;

    [TextKey]
    public const string ResetHowKey = "设置-长按恢复默认";
    [TextKey]
    public const string ResetDoneKey = "设置-已恢复默认";

    private readonly AssetUser assetUser = new(AssetUserName);
    private bool keepWait = true;
    private bool showingScreenMode;

    /// <summary>The languages of the language toggles, in toggle order.</summary>
    private static readonly Dictionary<Language, int> LanguageModeDic = new()
    {
        [Language.ChineseSimplified] = 0,
        [Language.ChineseTraditional] = 1,
        [Language.English] = 2,
        [Language.Japanese] = 3,
    };

    public override bool AnswersEscape => true;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        closeBtn?.OnClick.AddListener(OnClick_BtnClose);
        RefreshGroupList(mobileGroupList);
        Captions();

        ShowScreenMode();
        if (LanguageModeDic.TryGetValue(LocalizationMgr.CurLanguage, out var languageIndex) && languageIndex < languageToggles.Count)
            languageToggles[languageIndex].isOn = true;
        sldVolume?.SetValueWithoutNotify(SoundPlayer.instance?.audioVolume ?? 1f);
        if (otherToggles.Count == 2)
        {
            otherToggles[0].isOn = Application.RunInBackground;
            otherToggles[1].isOn = !Application.RunInBackground;
        }

        // The initial values are in place before any callback, so opening the page changes nothing.
        for (var i = 0; i < displayToggles.Count; i++)
        {
            var mode = i;
            displayToggles[i].onValueChanged = on =>
            {
                if (on && !showingScreenMode)
                    ScreenModeSetting.Choose(mode);
            };
        }
        Screen.Changed += FollowWindow;
        foreach (var (language, index) in LanguageModeDic)
        {
            if (index >= languageToggles.Count)
                continue;
            languageToggles[index].onValueChanged = on =>
            {
                if (on)
                    LocalizationMgr.SetCurrentLanguage(language);
            };
        }
        if (otherToggles.Count > 0)
            otherToggles[0].onValueChanged = BackgroundSetting.Choose;
        sldVolume?.OnValueChanged.AddListener(OnSldVolumeValueChanged);
        if (muteSwitch != null)
        {
            muteSwitch.IsOn = SoundPlayer.IsBgmAndEffectMuteChosen;
            muteSwitch.onValueChanged.AddListener(OnMuteSwitchChanged);
        }
        textSpeedToggles?.Init(speed => speed == TextSpeedSetting.Current, OnTextSpeedToggleChanged);
        resetHint?.ClearLocalize();
        if (resetBtn != null)
        {
            // Like a way out, the reset is never where the keys land by themselves: the page starts on its rows.
            resetBtn.LeavesScreen = true;
            resetBtn.onClick = () => ShowResetHint(ResetHowKey);
            resetBtn.onLongClick = RestoreDefaults;
        }
    }

    /// <summary>Full volume, music and effects on, the normal text speed, running in the background; each row shows it.</summary>
    public void RestoreDefaults()
    {
        sldVolume?.SetValueWithoutNotify(1f);
        OnSldVolumeValueChanged(1f);
        if (muteSwitch != null)
            muteSwitch.IsOn = false;
        OnMuteSwitchChanged(false);
        if (textSpeedToggles != null && TextSpeedSetting.Normal < textSpeedToggles.toggleList.Count)
            textSpeedToggles.toggleList[TextSpeedSetting.Normal].IsOn = true;
        TextSpeedSetting.Choose(TextSpeedSetting.Normal);
        if (otherToggles.Count == 2)
        {
            otherToggles[0].isOn = true;
            otherToggles[1].isOn = false;
        }
        BackgroundSetting.Choose(true);
        ShowResetHint(ResetDoneKey);
    }

    private void ShowResetHint(string key) => resetHint?.Localize(key);

    private static void OnTextSpeedToggleChanged(int speed, bool on)
    {
        if (on)
            TextSpeedSetting.Choose(speed);
    }

    private static void OnMuteSwitchChanged(bool mute) => SoundPlayer.instance?.ChooseMuteBgmAndEffect(mute);

    public override IEnumerator CorShow(Action? onFinish)
    {
        var pages = SceneObject.GetComponentInParent<UIManager>();
        while (true)
        {
            if (!keepWait)
                break;
            if (pages?.popupView is not { isShowingPopup: true } && TakeEscape())
                break;
            yield return null;
        }
        onFinish?.Invoke();
    }

    public override void OnExit()
    {
        base.OnExit();
        PreferenceStore.Save();
    }

    [TextKey]
    public const string TitleKey = "设置";
    /// <summary>The windowed mode's caption, with the width and height of the window it stands for.</summary>
    [TextKey]
    public const string WindowSizeKey = "设置-窗口尺寸";
    [TextKey]
    public const string CloseKey = "关闭-叉";

    /// <summary>The captions of each option group: its title, then its toggles in order.</summary>
    private static readonly (string Group, string[] Keys)[] GroupCaptions =
    [
        ("DisplayGroup", ["设置-显示模式", WindowSizeKey, "设置-窗口屏幕", "设置-全屏"]),
        ("LanguageGroup", ["设置-语言", "语言-简体中文", "语言-繁體中文", "语言-English", "语言-日语"]),
        ("VolumeGroup", ["设置-音量"]),
        ("BackgroundGroup", ["设置-后台运行", "设置-开", "设置-关"]),
        ("MuteGroup", ["设置-静音"]),
        ("TextSpeedGroup", ["设置-文字速度"]),
    ];

    [TextKey]
    public static IEnumerable<string> GroupCaptionKeys => GroupCaptions.SelectMany(g => g.Keys);

    private void Captions()
    {
        PageText.Caption(SceneObject.Find("Panel/Title")?.GetComponent<Label>(), TitleKey);
        PageText.Caption(closeBtn, CloseKey);
        if (listRoot == null)
            return;
        foreach (var (group, keys) in GroupCaptions)
        {
            var root = listRoot.SceneObject.FindChild(group);
            if (root == null)
                continue;
            PageText.Caption(root.FindChild("Title")?.GetComponent<Label>(), keys[0]);
            var toggles = root.GetComponentsInChildren<CustomToggle>(includeInactive: true);
            for (var i = 0; i < toggles.Count && i + 1 < keys.Length; i++)
                PageText.Caption(toggles[i], keys[i + 1]);
        }
    }

    /// <summary>
    /// Lights the toggle of the mode the window is in, choosing nothing. A window of another size than the table's
    /// (the first start's, one the player dragged) is the windowed mode, and its toggle names that size.
    /// </summary>
    private void ShowScreenMode()
    {
        var mode = ScreenModeSetting.CurrentIndex();
        var otherWindow = mode < 0;
        if (otherWindow)
            mode = ScreenModeSetting.Windowed;
        var (width, height) = otherWindow
            ? (Screen.Current.Width, Screen.Current.Height)
            : (ScreenModeSetting.WindowedWidth, ScreenModeSetting.WindowedHeight);
        if (displayToggles.Count > ScreenModeSetting.Windowed)
            displayToggles[ScreenModeSetting.Windowed].SceneObject.GetComponentInChildren<Label>(includeInactive: true)?.Localize(
                WindowSizeKey,
                width.ToString(System.Globalization.CultureInfo.InvariantCulture),
                height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        showingScreenMode = true;
        try
        {
            for (var i = 0; i < displayToggles.Count; i++)
                displayToggles[i].isOn = i == mode;
        }
        finally
        {
            showingScreenMode = false;
        }
    }

    /// <summary>F11 or Alt+Enter while the page is open: the row follows the window.</summary>
    private void FollowWindow(WindowSettings settings) => ShowScreenMode();

    public void OnSldVolumeValueChanged(float value) => SoundPlayer.instance?.SetAudioVolume(value);

    public void OnClick_BtnClose() => keepWait = false;

    /// <summary>Shows exactly the option groups of the list under the list root.</summary>
    public void RefreshGroupList(List<SceneObject> activeGroupList)
    {
        if (listRoot == null)
            return;
        foreach (var child in listRoot.SceneObject.Children)
            child.SetActive(activeGroupList.Contains(child));
    }

    protected override void OnDestroy()
    {
        Screen.Changed -= FollowWindow;
        LoadManager.Unload(assetUser);
    }
}
