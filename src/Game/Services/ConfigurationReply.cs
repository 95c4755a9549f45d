using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Debug;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>
/// The configuration service's side of an update: the request the screen posts (the platform, the app and, on
/// Android, the channel) and what its reply hands over: the content root, the uploader's token address, the game
/// server and, on iOS, the store page. Each member is logged on its own as it is read, never the whole reply; an
/// address that is not https is refused, and a reply that breaks off keeps what it gave before the break.
/// </summary>
public sealed class ConfigurationReply
{
    private ConfigurationReply()
    {
    }

    /// <summary>The store page (iOS only).</summary>
    public string? AppStoreUrl { get; private set; }

    /// <summary>The content root, when it is https.</summary>
    public string? CdnUrl { get; private set; }

    /// <summary>The uploader's token address, when it is https.</summary>
    public string? OssTokenUrl { get; private set; }

    public string? ServerIp { get; private set; }

    public int? ServerPort { get; private set; }

    /// <summary>The request's body for the platform and the app; on Android it names the channel too.</summary>
    public static string Request(int platformTypeId, int appId)
    {
        var request = new JsonObject { ["type"] = platformTypeId, ["appId"] = appId };
        LogFile.get.Log("[ResUpdate] http请求登陆相关信息: type: " + Invariant(platformTypeId) + " appId: " + Invariant(appId));
        if (platformTypeId == 2)
        {
            request["channelId"] = BundleManager.Channel;
            LogFile.get.Log("Android 平台，额外添加渠道 channelId: " + Invariant(BundleManager.Channel));
        }
        return request.ToJsonString();
    }

    /// <summary>The members of <paramref name="reply"/>; one it cannot read is logged, and those after it stay unset.</summary>
    public static ConfigurationReply Read(string reply, int platformTypeId)
    {
        var read = new ConfigurationReply();
        try
        {
            var data = JsonNode.Parse(reply)?["data"] ?? throw new InvalidDataException("no \"data\"");
            if (platformTypeId == 1)
                read.AppStoreUrl = Member(data, "appStoreUrl");
            var cdnUrl = Member(data, "cdnUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: cdnUrl: " + cdnUrl);
            if (TakeAddress("cdnUrl", cdnUrl))
                read.CdnUrl = cdnUrl;
            var ossTokenUrl = Member(data, "ossTokenUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: ossTokenUrl: " + ossTokenUrl);
            if (TakeAddress("ossTokenUrl", ossTokenUrl))
                read.OssTokenUrl = ossTokenUrl;
            var gameServerUrl = Member(data, "gameServerUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: gameServerUrl: " + gameServerUrl);
            var colon = gameServerUrl.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
                throw new FormatException("gameServerUrl has no \":\"");
            read.ServerIp = gameServerUrl[..colon];
            read.ServerPort = int.Parse(gameServerUrl[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or InvalidOperationException)
        {
            LogFile.get.LogError("ResUpdate,解析登陆时获取的数据异常: " + e.Message);
        }
        return read;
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

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
