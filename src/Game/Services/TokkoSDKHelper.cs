using System.Globalization;
using Loom;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// The store layer: starts the store SDK with the build's identity, logs the player in (reusing the remembered
/// account), runs the anti-addiction check and turns its answer into one yes or no, logs out, and forwards the
/// store analytics. The client id and token come from the store settings and are never logged.
/// </summary>
public static class TokkoSDKHelper
{
    public const string Region = "CN";
    public const int AntiAddictionPassed = 500;
    public const int LoginCancelledCode = 80002;
    public const int RecheckCode = 9002;

    static TokkoSDKHelper() => EngineState.Register(typeof(TokkoSDKHelper), Reset);

    private static TaskCompletionSource<bool>? tcs;

    /// <summary>The store SDK; a local stand-in until a store build installs the platform's.</summary>
    public static IStoreSdk Sdk { get; set; } = new LocalStoreSdk();

    /// <summary>The build's store identity; read from the settings at start-up.</summary>
    public static StoreSettings Settings { get; set; } = new();

    public static string ClientID => Settings.clientId;

    public static string ClientToken => Settings.clientToken;

    public static string ServerURL => Settings.serverUrl;

    public static string ChannelID => Settings.channelId;

    public static void InitSdk()
    {
        // Advertiser ids are personal data the game has no use for: collection stays off.
        Sdk.Init(new StoreSdkOptions(ClientID, ClientToken, ServerURL, Region, ChannelID, Application.Version, CollectAdvertiserId: false));
        AntiAddictionInit();
    }

    public static void AntiAddictionInit() => Sdk.AntiAddictionInit(ClientID, showSwitchAccount: false, OnAntiAddictionResult);

    /// <summary>
    /// Seconds of unscaled frame time the login waits for the anti-addiction answer once the check has started;
    /// a store SDK that never answers then counts as a failed login, so the gate's popup and retry take over.
    /// </summary>
    public const float AntiAddictionTimeoutSeconds = 30f;

    /// <summary>True only when the anti-addiction check passed for the logged-in account.</summary>
    public static async Task<bool> Login()
    {
        var pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        tcs = pending;
        await TokkoLogin();
        if (!pending.Task.IsCompleted)
        {
            // Checked each frame on the loop, so the answer and the timeout are both told apart on frame time.
            var endsAt = Time.RealtimeSinceStartup + AntiAddictionTimeoutSeconds;
            await LoopTasks.WaitUntil(() => pending.Task.IsCompleted || Time.RealtimeSinceStartup >= endsAt);
            if (pending.TrySetResult(false))
            {
                Log.Error("防沉迷检查无应答，本次登录按失败处理");
                // An answer that comes after all belongs to no login.
                if (tcs == pending)
                    tcs = null;
            }
        }
        return await pending.Task;
    }

    public static async Task TokkoLogin()
    {
        try
        {
            var user = await Sdk.GetCurrentUser();
            if (user == null)
            {
                Log.Info("当前未登录");
                user = await Sdk.Login();
            }
            await TakeUser(user);
        }
        catch (Exception e)
        {
            if (e is StoreException store)
            {
                MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "encounter exception:{0} message:{1}", store.Code, store.Message));
                if (store.Code == LoginCancelledCode)
                    MGLogger.Log("登录取消");
                MGLogger.Log("登录失败");
            }
            tcs?.TrySetResult(false);
        }
    }

    /// <summary>
    /// Starts the anti-addiction check for the current account. The task never fails: an SDK error is logged
    /// and resolves the pending login with false, so the login gate asks again instead of waiting for ever.
    /// </summary>
    public static async Task AntiAddiction()
    {
        try
        {
            var user = await Sdk.GetCurrentUser();
            if (user == null)
            {
                MGLogger.Log("未登录");
                tcs?.TrySetResult(false);
                return;
            }
            Sdk.AntiAddictionStart(user.objectId, isStoreUser: true);
            MGLogger.Log("触发防沉迷");
        }
        catch (Exception e)
        {
            Log.Error("防沉迷检查失败：" + e.Message);
            tcs?.TrySetResult(false);
        }
    }

    /// <summary>Logs the account out; the task never fails, an SDK error is logged.</summary>
    public static async Task Logout()
    {
        try
        {
            var user = await Sdk.GetCurrentUser();
            if (user == null)
            {
                Log.Info("未登录");
                return;
            }
            await Sdk.Logout();
            Sdk.AntiAddictionExit();
            Log.Info("退出登录");
        }
        catch (Exception e)
        {
            Log.Error("退出登录失败：" + e.Message);
        }
    }

    public static void OnUserGet(StoreUser user)
    {
        Sdk.SetAnalyticsUser(user.objectId);
        RegisterDynamicProperties(new TallyoDynamicPropertiesImpl().GetDynamicProperties);
    }

    public static void RegisterDynamicProperties(Func<Dictionary<string, object?>> provider) => Sdk.RegisterDynamicProperties(provider);

    public static void RegisterStaticProperties(string json) => Sdk.RegisterStaticProperties(json);

    public static void TrackEvent(string eventName, Dictionary<string, object?> map)
    {
        MGLogger.Log("TrackEvent:" + eventName + " dataArr:" +
            string.Join(";", map.Select(p => "[" + p.Key + ", " + Convert.ToString(p.Value, CultureInfo.InvariantCulture) + "]")));
        Sdk.TrackEvent(eventName, map);
    }

    public static void UserInitialize(Dictionary<string, object?> map) => Sdk.UserInitialize(map);

    public static void UserUpdate(Dictionary<string, object?> map) => Sdk.UserUpdate(map);

    public static void UserAdd(Dictionary<string, object?> map) => Sdk.UserAdd(map);

    private static async Task TakeUser(StoreUser user)
    {
        OnUserGet(user);
        AnalyticUtil.OnInitFinish();
        // The game log is off in players' builds, so the nickname stays on the machine of a developer who turns it on.
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "用户[{0}]登录成功", user.nickname));
        await AntiAddiction();
    }

    private static void OnAntiAddictionResult(int code, string message)
    {
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "code={0} errorMsg={1}", code, message));
        switch (code)
        {
            case AntiAddictionPassed:
                MGLogger.Log("防沉迷成功");
                break;
            case 1001:
                MGLogger.Log("切换账号");
                break;
            case 1030:
                MGLogger.Log("用户当前无法进行游戏");
                break;
            case 1050:
                MGLogger.Log("当前用户玩游戏时长受限");
                break;
            case RecheckCode:
                _ = AntiAddiction();
                break;
        }
        tcs?.TrySetResult(code == AntiAddictionPassed);
        if (code != AntiAddictionPassed)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "code: {0} error Message: {1}", code, message));
    }

    private static void Reset()
    {
        tcs = null;
        Sdk = new LocalStoreSdk();
        Settings = new StoreSettings();
    }

    /// <summary>The properties the store analytics attaches to every event: the version and its short form.</summary>
    public sealed class TallyoDynamicPropertiesImpl
    {
        public Dictionary<string, object?> GetDynamicProperties()
        {
            var version = Application.Version;
            return new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["#version"] = version,
                ["#shortVersion"] = ShortVersion(version),
            };
        }

        /// <summary>The first two dot-separated parts; a version of fewer parts ("1", "dev") as it stands.</summary>
        public static string ShortVersion(string version)
        {
            var parts = version.Split('.');
            return parts.Length < 2 ? version : parts[0] + "." + parts[1];
        }
    }
}
