/*
 * Does the controller's per-frame work, reports activity periods and gives the game and the
 * developer console access to the current run. Update paces itself on real time, so a paused game
 * does not hold it up. Application events open and close an activity period through
 * isStartTracking. Methods that read or write run data go through RunStore, and without a run they
 * do nothing or return a default.
 */
using System.Globalization;
using System.Text;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

public sealed partial class GameManager
{
    public const float AssetCleanInterval = 1f;
    public const double AssetCleanBudget = 10.0;
    public const float PlayTimeInterval = 60f;

    protected override void OnEnable()
    {
        // These events outlive the component and hold a reference to it, so each handler added
        // here needs its removal in OnDisable.
        Application.FocusChanged += OnApplicationFocus;
        Application.Paused += SendActiveEnd;
        Application.Quitting += SendActiveEnd;
    }

    protected override void OnDisable()
    {
        Application.FocusChanged -= OnApplicationFocus;
        Application.Paused -= SendActiveEnd;
        Application.Quitting -= SendActiveEnd;
    }

    /// <summary>Per frame, in real time: the asset clean-up about once a second, a play-time unit a minute, the fast-forward.</summary>
    protected override void Update()
    {
        var now = (float)Time.RealtimeSinceStartup;
        if (now - assetCleanTimer > AssetCleanInterval)
        {
            assetCleanTimer = now;
            BundleManager.instance?.assetManager?.Clean(now, AssetCleanBudget);
        }
        // The timer restarts from now and missed intervals are not made up: after a 150-second
        // stall one unit is counted, not two.
        if (now - userPlayTimer > PlayTimeInterval)
        {
            userPlayTimer = now;
            AnalyticUtil.UserAdd((AnalyticUtil.TotalPlayTime, 1));
        }
        // Both flags follow the console: on while its fast-forward is held or while its own switch for the flag is on.
        var fastForward = DeveloperConsole.IsFastForwarding;
        // Assigned every frame, so a value set elsewhere lasts only until the next Update.
        AvgPlayer.SkipAvgContent = fastForward || DeveloperConsole.HoldsStorySkip;
        SpeedUpModel = fastForward || DeveloperConsole.HoldsSpeedUp;
    }

    /// <summary>
    /// Regained focus opens a new period; lost focus closes nothing, as pause and quit do that.
    /// </summary>
    private void OnApplicationFocus(bool focused)
    {
        if (!focused)
            return;
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.appActiveEnd);
        isStartTracking = true;
    }

    /// <summary>Reports the end of an activity period once: on pause, on quit and from the title's quit.</summary>
    private void SendActiveEnd()
    {
        // A pause followed by a quit reports once: the second call finds the flag cleared, until
        // focus returns.
        if (!isStartTracking)
            return;
        var page = StageCtrl.CurrentStage == null ? TitlePageName : StageCtrl.CurrentTrackingName;
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.appActiveEnd, p => p["currentPage"] = page);
        TrackingDataSystem.Flush();
        isStartTracking = false;
    }

    public void QuitGame()
    {
        // Reported before quitting; the Quitting handler then finds the period closed and adds no
        // second report.
        SendActiveEnd();
        Application.Quit();
    }

    public Task Logout() => TokkoSDKHelper.Logout();

    public void PauseGamePlay()
    {
        gamePlayState = GamePlayStateEnum.Pause;
        Time.TimeScale = 0f;
    }

    public void ResumeGamePlay()
    {
        // Time returns to 1, not to the scale in force before the pause.
        gamePlayState = GamePlayStateEnum.None;
        Time.TimeScale = 1f;
    }

    public void StopGamePlay()
    {
        // Restores time as well, so a stop made from the paused state does not leave the game
        // frozen.
        gamePlayState = GamePlayStateEnum.Stop;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Looked up on each use because the main loop replaces the store for each run and clears it
    /// afterwards.
    /// </summary>
    private PlayerData? RunStore => flowCtrl?.playerData;

    /// <summary>Run-store float of a one-time map: non-zero once it is explored.</summary>
    public const string MapFinishStatePrefix = "MapFinishState_";

    public float GetMapFinishState(string mapName) => RunStore?.GetFloat(MapFinishStatePrefix + mapName) ?? 0f;

    public string GetPlayerPosition() => RunStore?.GetString(FlowKeys.PlayerPosition) ?? "";

    public void SetPlayerPosition(string position) => GameSession.SetPlayerPosition(position);

    public void ForceSave()
    {
        // Without a run nothing is written, so the automatic save stays as it was.
        if (RunStore is { } store)
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, null);
    }

    // The developer console's operations; the game's own flow never calls them, and without the console nothing can.

    public void Test()
    {
        if (RunStore is not { } store)
            return;
        store.SetBool("HasPlayWalkGameGuide", true);
        store.SetBool("WMC2S2R1WireConnected", true);
        FastC2S2();
    }

    public void FastTest()
    {
        if (RunStore is not { } store)
            return;
        foreach (var key in new[] { "WMC1S1RedBook", "WMC1S1YellowBook", "WMC1S1BlueBook" })
            store.SetFloat(key, 1f);
    }

    public void FastC2S2()
    {
        if (RunStore is not { } store)
            return;
        // Sets the keys ending in 1 to 4.
        for (var i = 1; i <= 4; i++)
            store.SetFloat("WMC2S2R1PhotoPieces" + i.ToString(CultureInfo.InvariantCulture), 1f);
    }

    public void TestBackToStartPage()
    {
        // Only raises a request on the flow state; the run does not end inside this call.
        if (flowCtrl != null)
            flowCtrl.BackToStartPage = true;
    }

    public void TestEval(string expression)
    {
        if (RunStore is not { } store)
            return;
        var success = store.TryEval(expression, out var value);
        // The value is logged even when evaluation fails, so read isSuc first.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "eval={0}, isSuc={1}, flag={2}", expression, success, value));
    }

    public void SetFloatData(string key, float value) => RunStore?.SetFloat(key, value);

    public void SetStringData(string key, string value) => RunStore?.SetString(key, value);

    public void HasKey(string key)
    {
        if (RunStore is { } store)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] hasStringKey={1};hasFloatKey={2};", key, store.HasStringKey(key), store.HasFloatKey(key)));
    }

    public void PrintData(string key)
    {
        // A missing key prints as an empty string and 0, like a stored one; HasKey tells them
        // apart.
        if (RunStore is { } store)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] string={1}\r\nfloat={2};", key, store.GetString(key, ""), store.GetFloat(key, 0f)));
    }

    public void PrintAllData()
    {
        if (RunStore is not { } store)
            return;
        var text = new StringBuilder();
        // Lists float entries only; string entries need PrintData.
        foreach (var entry in store.floatDataList)
            text.Append(CultureInfo.InvariantCulture, $"{entry.key}={entry.value}\r\n");
        Log.Info(text.ToString());
    }
}
