using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

/// <summary>The store build's login before the title: logs in until a login passes, with the retry popup after each failure.</summary>
public static class StoreLoginGate
{
    [TextKey]
    public const string LoginFailedMessage = "登錄失敗, 請重試";
    [TextKey]
    public const string LoginRetryButton = "确定";

    /// <summary>Clicks are blocked while a login runs and given back before each retry popup and at the end.</summary>
    public static async Task Pass(IStageHost pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        TokkoSDKHelper.Settings = BuildSettings.LoadOrDefaults<StoreSettings>(StoreSettings.SettingsName);
        pages.ToggleClickBlocker(true);
        TokkoSDKHelper.InitSdk();
        while (true)
        {
            MGLogger.Log("TokkoSDKHelper.Login...");
            if (await TokkoSDKHelper.Login())
            {
                MGLogger.Log("TokkoSDK Login Success");
                MGLogger.Log("TokkoSDKHelper.Login finish");
                break;
            }
            MGLogger.LogError("TokkoSDK Login Failed");
            pages.ToggleClickBlocker(false);
            var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            pages.ShowConfirm(LoginFailedMessage, () => confirmed.TrySetResult(), LoginRetryButton);
            await confirmed.Task;
            pages.ToggleClickBlocker(true);
            MGLogger.Log("TokkoSDKHelper.Login finish");
        }
        pages.ToggleClickBlocker(false);
    }
}
