using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Debug;
using Vesk.Forge;
using Vesk.Game;
using Vesk.Oss;

namespace MV.Avg;

/// <summary>
/// The start of the screen: the settings it reads, the configuration service's request (answered or, with hot
/// update off, asked once) and the members its reply hands over.
/// </summary>
public sealed partial class ResUpdate
{
    private async Task RunStart()
    {
        var settings = HotUpdateSettings.Load(SettingsFolder);
        remoteUrl = settings.configUrl;
        appId = settings.appId;
        // The comparison below reads the bundle manager's switches, which only its settings set.
        new BundleManager { SettingsFolder = SettingsFolder }.SwitchState();

        platformTypeId = GetPlatformInt();
        var request = new JsonObject { ["type"] = platformTypeId, ["appId"] = appId };
        LogFile.get.Log("[ResUpdate] http请求登陆相关信息: type: " + Invariant(platformTypeId) + " appId: " + Invariant(appId));
        if (platformTypeId == 2)
        {
            request["channelId"] = BundleManager.Channel;
            LogFile.get.Log("Android 平台，额外添加渠道 channelId: " + Invariant(BundleManager.Channel));
        }
        if (ServiceAddress.IsAllowed(remoteUrl))
        {
            // The stage's game server and the uploader's addresses come from this reply either way. With hot update
            // off nothing waits on the content root, so the service is asked once and the start goes on without it.
            var hotUpdate = IsHotUpdateOn();
            if (!hotUpdate)
                LogFile.get.Log("[ResUpdate] 未开启热更新, 配置服务只请求一次");
            string reply;
            if (hotUpdate)
            {
                if (await RequestConfigurationUntilAnswered(request.ToJsonString()) is not { } answered)
                    return;
                reply = answered;
            }
            else
            {
                reply = await ForgeTool.FiberlyWebRequestPost(remoteUrl, request.ToJsonString(), 1, onAttempt: ShowConnecting);
                if (progress != null && !IsDestroyed)
                    progress.Text = "";
            }
            if (IsDestroyed)
                return;
            if (hotUpdate || reply != ForgeTool.GIVE_UP_RESULT)
                ReadConfiguration(reply);
        }
        else
        {
            LogFile.get.LogError("[ResUpdate] 配置服务地址不是 https, 已拒绝: " + remoteUrl);
        }

        if (confrimTex != null)
            confrimTex.Text = ERROR_CONFIRM;
        var config = BundleConfig.Load(SettingsFolder);
        bundleChannel = config.bundleChannel;
        version = config.resVersion;
        _ = BeginResUpdate();
    }

    /// <summary>Takes the members of the configuration reply; each is logged on its own, never the whole reply.</summary>
    private void ReadConfiguration(string reply)
    {
        try
        {
            var data = JsonNode.Parse(reply)?["data"] ?? throw new InvalidDataException("no \"data\"");
            if (platformTypeId == 1)
                appleDownloadUrl = Member(data, "appStoreUrl");
            var cdnUrl = Member(data, "cdnUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: cdnUrl: " + cdnUrl);
            if (TakeAddress("cdnUrl", cdnUrl))
            {
                resPreAddr = cdnUrl;
                OssHandler.preHttpHeader = cdnUrl;
            }
            var ossTokenUrl = Member(data, "ossTokenUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: ossTokenUrl: " + ossTokenUrl);
            if (TakeAddress("ossTokenUrl", ossTokenUrl))
                OssHandler.sts_request_url = ossTokenUrl;
            var gameServerUrl = Member(data, "gameServerUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: gameServerUrl: " + gameServerUrl);
            var colon = gameServerUrl.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
                throw new FormatException("gameServerUrl has no \":\"");
            serverIp = gameServerUrl[..colon];
            serverPort = int.Parse(gameServerUrl[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or InvalidOperationException)
        {
            LogFile.get.LogError("ResUpdate,解析登陆时获取的数据异常: " + e.Message);
        }
    }

    private static string Member(JsonNode data, string name) =>
        data[name]?.GetValue<string>() ?? throw new InvalidDataException("no \"" + name + "\"");

    private static bool TakeAddress(string member, string address)
    {
        if (ServiceAddress.IsAllowed(address))
            return true;
        LogFile.get.LogError("[ResUpdate] " + member + " 不是 https 地址, 已拒绝: " + address);
        return false;
    }
}
