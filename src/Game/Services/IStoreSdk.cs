namespace MV.Avg;

/// <summary>A store account as the store SDK reports it.</summary>
public sealed record StoreUser(string objectId, string nickname);

/// <summary>A failure the store SDK reports with its own code (80002: the player cancelled the login).</summary>
public sealed class StoreException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>What the SDK is started with.</summary>
public sealed record StoreSdkOptions(string ClientId, string ClientToken, string ServerUrl, string Region,
    string Channel, string GameVersion, bool CollectAdvertiserId);

/// <summary>
/// The store platform's SDK as the game uses it: accounts, the anti-addiction kit for minors' play time and the
/// store's analytics. Results arrive on the main thread.
/// </summary>
public interface IStoreSdk
{
    void Init(StoreSdkOptions options);

    /// <summary>The account the SDK remembers, or none.</summary>
    Task<StoreUser?> GetCurrentUser();

    /// <summary>Runs the store's own login screens; fails with a <see cref="StoreException"/>.</summary>
    Task<StoreUser> Login();

    Task Logout();

    void AntiAddictionInit(string gameId, bool showSwitchAccount, Action<int, string> onResult);

    void AntiAddictionStart(string userId, bool isStoreUser);

    void AntiAddictionExit();

    void SetAnalyticsUser(string userId);

    void RegisterDynamicProperties(Func<Dictionary<string, object?>> provider);

    void RegisterStaticProperties(string json);

    void TrackEvent(string eventName, Dictionary<string, object?> properties);

    void UserInitialize(Dictionary<string, object?> properties);

    void UserUpdate(Dictionary<string, object?> properties);

    void UserAdd(Dictionary<string, object?> properties);
}
