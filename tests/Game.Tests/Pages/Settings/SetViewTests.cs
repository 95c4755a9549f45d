/*
 * Tests the settings page in a PageWorld with its own sound player: screen mode, language, volume,
 * background running, mute, text speed and the held reset. The constructor builds both for each
 * test and Dispose takes them down; OpenSettings puts the page over a plain story page, and Page
 * reads the view that is open now. A test acts by click, key or drag, steps the host so that the
 * page reacts, then checks the control, the live setting and often the stored preference. Several
 * tests set preferences or window state before opening, because the page shows them as it comes
 * up.
 */
using Loom;
using Loom.Headless;
using Loom.Storage;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Settings;
using MistyHarbour.Story.Screen;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Settings;

/// <summary>
/// Pages, preferences, the window and the application's flags are static, so these tests must not
/// run beside others that use them; xUnit runs one collection's tests one after another.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SetViewTests : IDisposable
{
    /// <summary>
    /// The reset texts differ from their keys, so a match proves the lookup. The window size takes
    /// width and height, as in Window 1280×720.
    /// </summary>
    private static readonly Dictionary<string, string?> Texts = new(StringComparer.Ordinal)
    {
        ["设置"] = "设置", [SetView.ResetHowKey] = "hold to reset", [SetView.ResetDoneKey] = "reset done",
        [SetView.WindowSizeKey] = "Window {0}×{1}",
    };

    private readonly PageWorld world;
    private readonly SoundPlayer sound;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, each InlineData row included,
    /// gets a fresh world and player.
    /// </summary>
    public SetViewTests()
    {
        // Each test starts from no stored choice (the world's own): a mute or a text speed left by the test before would show.
        world = new PageWorld(Texts, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了")));
        sound = SoundPlayer.Create();
    }

    public void Dispose()
    {
        // Static, and turned off by several tests; left off it would reach the next test.
        Application.RunInBackground = true;
        SceneObject.DestroyImmediate(sound.SceneObject);
        world.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so after the page is closed and opened again it gives the view then
    /// open.
    /// </summary>
    private static SetView Page => (SetView)PageViewData.SetView.pageView!;

    /// <summary>
    /// Opens the settings above the story page and returns the routine, which is done only once the
    /// settings have closed.
    /// </summary>
    private Routine OpenSettings()
    {
        world.Show(PageViewData.AvgScene);
        var routine = world.Open(PageViewData.SetView);
        // The page's controls listen from their first frame on screen.
        world.Host.Step();
        Assert.Equal(["AvgScene", "SetView"], world.Stack);
        return routine;
    }

    /// <summary>
    /// Gives the first toggle that is on, or -1 if none is. It does not see a second one, which is
    /// why the screen mode test also counts.
    /// </summary>
    private static int OnIndex(List<MistyHarbour.Toolkit.Buttons.CustomToggle> toggles) => toggles.FindIndex(t => t.isOn);

    private static string WindowedCaption =>
        Page.displayToggles[ScreenModeSetting.Windowed].SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>
    /// A null window leaves the starting window, so the row shows 0 and 1280×720 although 2 is
    /// stored. Modes 1 and 2 move the row, but the windowed caption still offers 1024×768, the size
    /// mode 0 gives.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Window 1280×720")]
    [InlineData(0, 0, "Window 1024×768")]
    [InlineData(1, 1, "Window 1024×768")]
    [InlineData(2, 2, "Window 1024×768")]
    public void The_screen_mode_row_shows_the_mode_the_window_is_in_whatever_was_stored(int? window, int shown, string windowed)
    {
        Prefs.SetInt(ScreenModeSetting.Key, 2);
        if (window is { } mode)
            ScreenModeSetting.Choose(mode);
        OpenSettings();

        Assert.Equal(shown, OnIndex(Page.displayToggles));
        Assert.Equal(1, Page.displayToggles.Count(t => t.isOn));
        Assert.Equal(windowed, WindowedCaption);
        // Opening the page writes nothing: with no mode chosen, the 2 stored above is still there.
        Assert.Equal(window ?? 2, Prefs.GetInt(ScreenModeSetting.Key));
    }

    [Fact]
    public void A_dragged_window_is_the_windowed_mode_at_its_own_size_and_turning_it_on_keeps_the_window()
    {
        // Sets a size that is none of the modes' own, as a drag of the window's edge would.
        Screen.ReportWindowSize(1500, 900);
        OpenSettings();
        Assert.Equal(ScreenModeSetting.Windowed, OnIndex(Page.displayToggles));
        Assert.Equal("Window 1500×900", WindowedCaption);

        world.Driver.Click(Page.displayToggles[ScreenModeSetting.Windowed]);
        world.Host.Step();
        // Clicking the toggle that is already on must neither shrink the window to 1024×768 nor
        // store a mode.
        Assert.Equal(new WindowSettings(WindowMode.Windowed, 1500, 900), Screen.Current);
        Assert.False(Prefs.HasKey(ScreenModeSetting.Key));
    }

    [Fact]
    public void The_full_screen_keys_move_the_row_while_it_is_open_and_the_mode_is_kept()
    {
        ScreenModeSetting.ApplyStored();
        OpenSettings();
        Assert.Equal(ScreenModeSetting.Windowed, OnIndex(Page.displayToggles));

        Screen.ToggleFullScreen();
        world.Host.Step();
        Assert.Equal(ScreenModeSetting.FullScreen, OnIndex(Page.displayToggles));
        Assert.Equal(ScreenModeSetting.FullScreen, Prefs.GetInt(ScreenModeSetting.Key));
        Assert.True(Screen.IsFullScreen);

        Screen.ToggleFullScreen();
        world.Host.Step();
        Assert.Equal(Screen.DefaultWindow, Screen.Current);
        Assert.Equal(ScreenModeSetting.Windowed, OnIndex(Page.displayToggles));
        Assert.Equal("Window 1280×720", WindowedCaption);
        // Going back to the window by the keys leaves the stored mode at full screen.
        Assert.Equal(ScreenModeSetting.FullScreen, Prefs.GetInt(ScreenModeSetting.Key));
    }

    /// <summary>
    /// The number is the toggle's index and the stored value at once, so one argument serves for
    /// the click and both checks.
    /// </summary>
    [Theory]
    [InlineData(0, WindowMode.Windowed, 1024, 768)]
    [InlineData(2, WindowMode.FullScreen, 1920, 1080)]
    public void Turning_on_a_screen_mode_switches_the_window_and_remembers_it(int mode, WindowMode window, int width, int height)
    {
        // From the other side of the row: the starting window is already the windowed mode.
        ScreenModeSetting.Choose(mode == ScreenModeSetting.FullScreen ? ScreenModeSetting.WindowedAtDisplay : ScreenModeSetting.FullScreen);
        OpenSettings();
        world.Driver.Click(Page.displayToggles[mode]);
        world.Host.Step();

        Assert.Equal(new WindowSettings(window, width, height), Screen.Current);
        Assert.Equal(mode, Prefs.GetInt(ScreenModeSetting.Key));
        Assert.Equal(mode, OnIndex(Page.displayToggles));
    }

    /// <summary>
    /// Modes 0 and 1 are both windowed and are told apart here by width, 1024 against 1920, so the
    /// mode alone would not do.
    /// </summary>
    [Theory]
    [InlineData(0, WindowMode.Windowed, 1024)]
    [InlineData(1, WindowMode.Windowed, 1920)]
    [InlineData(2, WindowMode.FullScreen, 1920)]
    public void A_remembered_screen_mode_is_put_back_at_start_up(int stored, WindowMode window, int width)
    {
        Prefs.SetInt(ScreenModeSetting.Key, stored);
        ScreenModeSetting.ApplyStored();
        Assert.Equal(window, Screen.Current.Mode);
        Assert.Equal(width, Screen.Current.Width);
    }

    /// <summary>
    /// Nothing stored and a 9 that matches no mode end alike: the default window stays.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(9)]
    public void Without_a_usable_remembered_mode_the_window_starts_as_it_is(int? stored)
    {
        if (stored is { } value)
            Prefs.SetInt(ScreenModeSetting.Key, value);
        ScreenModeSetting.ApplyStored();
        Assert.Equal(Screen.DefaultWindow, Screen.Current);
    }

    [Fact]
    public void The_current_language_is_on_and_turning_on_another_switches_at_once_and_is_remembered()
    {
        OpenSettings();
        Assert.Equal(0, OnIndex(Page.languageToggles));

        // The toggle at index 2 is English, and the choice is stored as the enum's name, not its
        // number.
        world.Driver.Click(Page.languageToggles[2]);
        world.Host.Step();

        Assert.Equal(Language.English, LocalizationMgr.CurLanguage);
        Assert.Equal(nameof(Language.English), Prefs.GetString(LocalizationMgr.LanguageKey));
        Assert.Equal(2, OnIndex(Page.languageToggles));
    }

    [Fact]
    public void By_keys_the_page_starts_on_its_first_row_and_the_arrows_go_down_through_the_volume_slider()
    {
        OpenSettings();
        // Waits out the settle time plus a tenth of a second, so the first focus is final when it
        // is checked.
        world.Host.StepSeconds(KeyboardFocus.SettleSeconds + 0.1);
        MistyHarbour.Tests.Support.FocusRing.AssertOn(Page.displayToggles[0], "the first screen mode");
        Assert.NotSame(Page.resetBtn, KeyboardFocus.Current.Focused);

        world.Driver.PressKey(Key.Down);
        Assert.Same(Page.languageToggles[0], KeyboardFocus.Current.Focused);
        world.Driver.PressKey(Key.Down);
        MistyHarbour.Tests.Support.FocusRing.AssertOn(Page.sldVolume, "the volume slider");
        world.Driver.PressKey(Key.Down);
        // Which of the background toggles the arrow lands on is left open; either will do.
        Assert.Contains(KeyboardFocus.Current.Focused, Page.otherToggles.Cast<IKeyboardFocusable>());
        world.Driver.PressKey(Key.Up);
        Assert.Same(Page.sldVolume, KeyboardFocus.Current.Focused);

        // The reset is still reached on purpose, by Tab.
        Assert.Contains(Page.resetBtn!, KeyboardFocus.Current.Reachable());
    }

    [Fact]
    public void The_volume_slider_starts_at_the_master_volume_and_moves_it_at_once()
    {
        // Set before the page opens, because the slider takes its start from the player. 0.25 and
        // 0.75 are exact as floats, so the checks need no tolerance.
        sound.SetAudioVolume(0.25f);
        OpenSettings();
        Assert.Equal(0.25f, Page.sldVolume!.Value);

        Page.sldVolume.Value = 0.75f;

        Assert.Equal(0.75f, sound.audioVolume);
        Assert.Equal(0.75f, Prefs.GetFloat("AudioVolume"));
    }

    [Fact]
    public void Run_in_background_follows_its_two_toggles()
    {
        OpenSettings();
        // Toggle 0 means running on in the background and toggle 1 means not; the page opens with
        // the first on.
        Assert.True(Page.otherToggles[0].isOn);
        Assert.False(Page.otherToggles[1].isOn);

        world.Driver.Click(Page.otherToggles[1]);
        world.Host.Step();
        Assert.False(Application.RunInBackground);

        world.Driver.Click(Page.otherToggles[0]);
        world.Host.Step();
        Assert.True(Application.RunInBackground);
    }

    [Fact]
    public void The_mute_switch_silences_the_music_and_effects_but_not_the_voices()
    {
        OpenSettings();
        var mute = Page.muteSwitch!;
        var knob = mute.imgFore!;
        Assert.False(mute.IsOn);
        Assert.True(mute.offObjs[0].ActiveSelf);
        Assert.False(mute.onObjs[0].ActiveSelf);

        world.Driver.Click(mute);
        // The knob slides for the switch's duration, so its position is read only a tenth of a
        // second after that.
        world.Host.StepSeconds(mute.duration + 0.1);

        Assert.True(mute.IsOn);
        Assert.True(mute.onObjs[0].ActiveSelf);
        Assert.False(mute.offObjs[0].ActiveSelf);
        Assert.Equal(mute.onPosX, knob.LocalPosition.X, 0.01f);
        Assert.True(sound.audioSource_bgm!.Mute);
        Assert.True(sound.audioSource_one_shot!.Mute);
        Assert.False(sound.audioSource_one_shot_voice!.Mute);
        Assert.Equal(1, Prefs.GetInt(SoundPlayer.MuteBgmAndEffectKey));

        world.Driver.Click(mute);
        world.Host.StepSeconds(mute.duration + 0.1);

        Assert.False(mute.IsOn);
        Assert.Equal(mute.offPosX, knob.LocalPosition.X, 0.01f);
        Assert.False(sound.audioSource_bgm.Mute);
        // The fallback of 1 makes a missing key fail, so a 0 must really have been written.
        Assert.Equal(0, Prefs.GetInt(SoundPlayer.MuteBgmAndEffectKey, 1));
    }

    [Fact]
    public void The_mute_choice_is_kept_for_the_next_start_and_shown_by_the_switch()
    {
        OpenSettings();
        world.Driver.Click(Page.muteSwitch!);
        world.Host.Step();

        // A second player made now stands for the next start and must come up muted without being
        // told.
        var next = SoundPlayer.Create();
        try
        {
            world.Host.Step();
            Assert.True(next.audioSource_bgm!.Mute);
            Assert.False(next.audioSource_one_shot_voice!.Mute);
        }
        finally
        {
            SceneObject.DestroyImmediate(next.SceneObject);
        }
        // Holds the depth of the page stack with the settings open, to be one less after the
        // close.
        var settings = world.Pages.PageStack.Count;
        world.Driver.Click(Page.closeBtn!);
        world.Host.Step(2);
        Assert.Equal(settings - 1, world.Pages.PageStack.Count);
        world.Open(PageViewData.SetView);
        Assert.True(Page.muteSwitch!.IsOn);
        Assert.True(Page.muteSwitch.onObjs[0].ActiveSelf);
    }

    /// <summary>
    /// With nothing stored, or with a 7 that is no speed, the row falls back to 1, the normal
    /// speed; 0 and 2 are shown as stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]
    public void The_text_speed_row_shows_the_stored_speed(int? stored, int shown)
    {
        if (stored is { } speed)
            Prefs.SetInt(TextSpeedSetting.Key, speed);
        OpenSettings();

        var toggles = Page.textSpeedToggles!.toggleList;
        Assert.Equal(TextSpeedSetting.Count, toggles.Count);
        Assert.Equal(shown, toggles.FindIndex(t => t.IsOn));
        // FindIndex stops at the first lit toggle, so this rules out a second.
        Assert.Single(toggles, t => t.IsOn);
    }

    [Fact]
    public void A_chosen_text_speed_types_the_story_lines_faster_or_slower()
    {
        // Made before any speed is chosen, so the changed times also show that a displayer already
        // in use follows the setting.
        var displayer = new SceneObject("Lines").AddComponent<DialogueTextDisplayer>();
        try
        {
            // The same text is timed each time, so only the speed can change the result.
            var normal = displayer.GetTextTweenTime("雾港灯影");
            OpenSettings();
            var toggles = Page.textSpeedToggles!.toggleList;

            world.Driver.Click(toggles[2]);
            world.Host.Step();
            Assert.True(toggles[2].IsOn);
            Assert.False(toggles[1].IsOn);
            Assert.Equal(2, Prefs.GetInt(TextSpeedSetting.Key));
            Assert.True(displayer.GetTextTweenTime("雾港灯影") < normal);

            world.Driver.Click(toggles[0]);
            world.Host.Step();
            Assert.Equal(0, Prefs.GetInt(TextSpeedSetting.Key));
            Assert.True(displayer.GetTextTweenTime("雾港灯影") > normal);
        }
        finally
        {
            SceneObject.DestroyImmediate(displayer.SceneObject);
        }
    }

    [Fact]
    public void Run_in_background_is_kept_for_the_next_start()
    {
        OpenSettings();
        world.Driver.Click(Page.otherToggles[1]);
        world.Host.Step();
        Assert.Equal(0, Prefs.GetInt(BackgroundSetting.Key, 1));

        // Turned back on by hand, so the off below can come only from the stored choice.
        Application.RunInBackground = true;
        BackgroundSetting.ApplyStored();
        Assert.False(Application.RunInBackground);
    }

    [Fact]
    public void Escape_closes_the_settings_only_while_no_popup_shows_and_closing_writes_the_preferences()
    {
        var settings = OpenSettings();
        world.Pages.popupView!.ShowConfirm("提示", null);
        // Over the settings, Escape answers the popup first and leaves the settings open.
        world.Driver.PressKey(Key.Escape);
        world.Host.Step();
        Assert.False(settings.IsDone);
        Assert.False(world.Pages.popupView.isShowingPopup);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.True(settings.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "prefs.json")));
    }

    [Fact]
    public void The_close_button_closes_the_settings()
    {
        var settings = OpenSettings();
        world.Driver.Click(Page.closeBtn!);
        world.Host.Step(2);
        Assert.True(settings.IsDone);
    }

    [Fact]
    public void Once_open_every_control_of_the_settings_looks_usable_and_the_mute_switch_lights_its_track()
    {
        OpenSettings();
        world.Host.StepSeconds(1);
        var controls = Page.SceneObject.GetComponentsInChildren<Loom.UI.Selectable>();
        // Known controls are checked for first, so the loop below cannot pass on an empty list.
        Assert.Contains(Page.closeBtn!, controls);
        Assert.Contains(Page.muteSwitch!, controls);
        Assert.Contains(Page.textSpeedToggles!.toggleList[0], controls);
        foreach (var control in controls)
        {
            Assert.NotEqual(Loom.UI.SelectionState.Disabled, control.CurrentState);
            // The page's first control holds the keyboard's focus and shows it lit; the others rest untinted.
            if (control.HasKeyboardFocus)
                Assert.Equal(Loom.UI.SelectionState.Highlighted, control.CurrentState);
            else
                Assert.Equal(Color.White, control.TargetGraphic!.StateTint);
        }
        Assert.NotNull(Loom.UI.KeyboardFocus.Current.Focused);

        // The lit track is there but hidden while the switch is off, so it is fetched first and
        // must show after the click.
        var lit = Page.muteSwitch!.SceneObject.Find("TrackOn")!;
        Assert.False(lit.ActiveInHierarchy);
        world.Driver.Click(Page.muteSwitch!);
        world.Host.Step();
        Assert.True(lit.ActiveInHierarchy);
    }

    /// <summary>Moves the volume, the mute switch, the text speed and running in the background off their defaults by clicks.</summary>
    private void ChangeEverything()
    {
        // Drags the handle to 200 left of the slider's centre; the exact volume depends on the
        // layout, so only a value below 0.9 is asked for.
        world.Driver.Drag(Page.sldVolume!.SceneObject.Find("HandleArea/Handle")!, TestDriver.CenterOf(Page.sldVolume.SceneObject) - new System.Numerics.Vector2(200, 0));
        world.Driver.Click(Page.muteSwitch!);
        world.Driver.Click(Page.textSpeedToggles!.toggleList[2]);
        world.Driver.Click(Page.otherToggles[1]);
        world.Host.Step();
        // These checks make sure each value has left its default, or a reset that did nothing
        // would pass.
        Assert.True(SoundPlayer.instance!.audioVolume < 0.9f);
        Assert.True(SoundPlayer.IsBgmAndEffectMuteChosen);
        Assert.Equal(2, TextSpeedSetting.Current);
        Assert.False(Application.RunInBackground);
    }

    [Fact]
    public void Holding_the_reset_button_a_second_restores_the_defaults_and_every_row_shows_them()
    {
        OpenSettings();
        world.Host.StepSeconds(1);
        ChangeEverything();

        // The 1.1 seconds are written out here, not taken from LongClickButton.LONG_PRESS_TIME, so
        // a longer press time would call for a longer hold.
        world.Driver.HoldAt(TestDriver.CenterOf(Page.resetBtn!.SceneObject), 1.1);
        world.Host.Step();

        Assert.Equal(1f, SoundPlayer.instance!.audioVolume);
        Assert.Equal(1f, Page.sldVolume!.Value);
        Assert.False(SoundPlayer.IsBgmAndEffectMuteChosen);
        Assert.False(Page.muteSwitch!.IsOn);
        Assert.Equal(TextSpeedSetting.Normal, TextSpeedSetting.Current);
        Assert.Equal(TextSpeedSetting.Normal, Page.textSpeedToggles!.toggleList.FindIndex(t => t.IsOn));
        Assert.True(Application.RunInBackground);
        Assert.Equal([true, false], Page.otherToggles.Select(t => t.isOn));
        Assert.Equal("reset done", Page.resetHint!.Text);
        Assert.True(world.Driver.IsShown("reset done"));
    }

    [Fact]
    public void A_short_press_of_the_reset_button_only_says_how_it_is_used()
    {
        OpenSettings();
        world.Host.StepSeconds(1);
        ChangeEverything();
        Assert.Equal("", Page.resetHint!.Text);

        // Pressed, the button sinks a little; released early, it tells how it is used.
        var button = Page.resetBtn!.SceneObject;
        world.Driver.PressAt(TestDriver.CenterOf(button));
        // Long enough for the sink to 0.95 to finish, yet short of the hold that resets.
        world.Host.StepSeconds(0.3);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 0.01f);
        world.Driver.ReleasePointer();
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);

        Assert.Equal("hold to reset", Page.resetHint.Text);
        Assert.True(SoundPlayer.IsBgmAndEffectMuteChosen);
        Assert.Equal(2, TextSpeedSetting.Current);
        Assert.False(Application.RunInBackground);
    }

    [Fact]
    public void The_text_speeds_sit_in_a_grid_sized_by_fractions_of_their_row()
    {
        OpenSettings();
        world.Host.StepSeconds(1);
        var rects = Page.textSpeedToggles!.toggleList.Select(t => t.RectTransform.Rect).ToList();
        var row = Page.textSpeedToggles.SceneObject.Find("Options")!.GetComponent<RectTransform>()!.Rect;
        // Three cells of 0.3235 take 0.9705 of the row's width and leave 0.0295 of it for gaps;
        // the check allows half a unit.
        Assert.All(rects, r => Assert.Equal(row.Width * 0.3235f, r.Width, 0.5f));
        Assert.All(rects, r => Assert.Equal(row.Height * 0.5538f, r.Height, 0.5f));
        var centres = Page.textSpeedToggles.toggleList.Select(t => TestDriver.CenterOf(t.SceneObject)).ToList();
        Assert.True(centres[0].X < centres[1].X);
        // Equal steps between centres mean equal gaps, since the cells are equally wide.
        Assert.Equal(centres[1].X - centres[0].X, centres[2].X - centres[1].X, 0.5f);
        Assert.All(centres, c => Assert.Equal(centres[0].Y, c.Y, 0.5f));
    }
}
