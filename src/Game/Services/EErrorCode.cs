namespace MV.Avg;

/// <summary>The outcome of an update step; every value but <see cref="None"/> shows a tip.</summary>
public enum EErrorCode
{
    None = 0,
    NetError = 1,
    CannotConnectResServer = 2,
    VersionNotMacth = 3,
    DownLoadNetError = 4,
}
