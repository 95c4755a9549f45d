using System.Globalization;
using System.Numerics;
using Loom;
using Loom.UI;
using Vesk.Debug;
using Vesk.Forge;
using Vesk.Game;

namespace MV.Avg;

/// <summary>
/// The configuration request with hot update on, and the tip it leaves when the service stays out of reach: the
/// request goes on being retried, but after a few failed attempts the player is told (network or server) and
/// chooses to try again or, when the sandbox already holds a whole update, to start with it offline.
/// </summary>
public sealed partial class ResUpdate
{
    public const string OFFLINE_START = "离线启动";

    /// <summary>The status line while the configuration service is asked, followed by the attempt (<see cref="ConnectingLine"/>).</summary>
    public const string CONNECTING_TIP = "正在连接服务器…";

    /// <summary>Attempts (200 ms apart while the connection fails) before the player is told.</summary>
    public const int CONFIGURATION_ATTEMPTS_BEFORE_TIP = 5;

    /// <summary>The tip's second button, shown only when an offline start is possible.</summary>
    public Button? btnOffline;

    public Label? offlineTex;

    /// <summary>Whether the screen handed over without updating, on the player's offline start.</summary>
    public bool startedOffline { get; private set; }

    /// <summary>
    /// The configuration reply, asked for until one arrives; none when the screen went meanwhile or the player
    /// started offline (the hand-over has then begun).
    /// </summary>
    private async Task<string?> RequestConfigurationUntilAnswered(string json)
    {
        var attempts = 0;
        while (true)
        {
            var reply = await ForgeTool.FiberlyWebRequestPost(remoteUrl, json, CONFIGURATION_ATTEMPTS_BEFORE_TIP,
                onAttempt: _ => ShowConnecting(++attempts));
            if (IsDestroyed)
                return null;
            if (reply != ForgeTool.GIVE_UP_RESULT)
            {
                if (progress != null)
                    progress.Text = "";
                return reply;
            }
            LogFile.get.LogWarning("[ResUpdate] 配置服务多次请求失败, 提示玩家");
            var offline = await ShowTipAndWait(CheckNetIsOk() ? EErrorCode.CannotConnectResServer : EErrorCode.NetError,
                offerOffline: await IsSandboxComplete());
            if (IsDestroyed)
                return null;
            if (offline)
            {
                _ = StartOffline("配置服务不可用");
                return null;
            }
        }
    }

    /// <summary>
    /// The status line while the configuration service is asked: from the first attempt on, so a service that
    /// takes its whole time to answer never leaves the screen blank; the count goes on over the tips.
    /// </summary>
    private void ShowConnecting(int attempt)
    {
        if (progress != null && !IsDestroyed)
            progress.Text = ConnectingLine(attempt);
    }

    /// <summary>The status line of the given attempt, from 1.</summary>
    public static string ConnectingLine(int attempt) => CONNECTING_TIP + "（第" + attempt.ToString(CultureInfo.InvariantCulture) + "次）";

    /// <summary>Hands over with the bundles already in the sandbox, without asking the servers.</summary>
    private async Task StartOffline(string why)
    {
        LogFile.get.Log("[ResUpdate] " + why + ", 以沙盒中的资源离线启动");
        startedOffline = true;
        var config = BundleConfig.Load(SettingsFolder);
        bundleChannel = config.bundleChannel;
        version = config.resVersion;
        await SimulationProgress(GAME_INIT_TIP, 0, 1, 1);
        if (IsDestroyed)
            return;
        OnEndResUpdate();
    }

    /// <summary>Whether the sandbox holds a whole update the game can start from (<see cref="SandboxBundles.IsComplete"/>).</summary>
    private Task<bool> IsSandboxComplete() => SandboxBundles.IsComplete(persistentBundleDir, StreamingPath);

    /// <summary>
    /// Shows the tip and waits until it is answered: "确定", or the offline start when offered (true). The
    /// buttons stand side by side while both show.
    /// </summary>
    private async Task<bool> ShowTipAndWait(EErrorCode errorCode, bool offerOffline)
    {
        if (msg != null)
        {
            msg.Text = errorCode switch
            {
                EErrorCode.CannotConnectResServer => ERROR_RES_SERVER,
                EErrorCode.VersionNotMacth => ERROR_VERION,
                _ => ERROR_NET,
            };
        }
        shownTip = errorCode;
        tipShownCount++;
        var pressed = false;
        var offline = false;
        tipGroup?.SceneObject.SetActive(true);
        btnConfirm?.OnClick.AddListener(() => pressed = true);
        if (btnConfirm == null)
            LogFile.get.LogError("[ResUpdate] 缺少确定按钮, 无法重试");
        var withOffline = offerOffline && btnOffline != null;
        if (btnOffline != null)
        {
            btnOffline.SceneObject.SetActive(withOffline);
            if (withOffline)
                btnOffline.OnClick.AddListener(() => offline = true);
        }
        if (offlineTex != null)
            offlineTex.Text = OFFLINE_START;
        PlaceTipButtons(withOffline);
        await LoopTasks.WaitUntil(() => pressed || offline || IsDestroyed);
        if (IsDestroyed)
            return false;
        btnConfirm?.OnClick.RemoveAllListeners();
        btnOffline?.OnClick.RemoveAllListeners();
        btnOffline?.SceneObject.SetActive(false);
        tipGroup?.SceneObject.SetActive(false);
        shownTip = EErrorCode.None;
        return offline && !pressed;
    }

    private void PlaceTipButtons(bool both)
    {
        const float apart = 170f;
        if (btnConfirm?.SceneObject.RectTransform is { } confirm)
            confirm.AnchoredPosition = new Vector2(both ? -apart : 0f, confirm.AnchoredPosition.Y);
        if (both && btnOffline?.SceneObject.RectTransform is { } start)
            start.AnchoredPosition = new Vector2(apart, start.AnchoredPosition.Y);
    }
}
