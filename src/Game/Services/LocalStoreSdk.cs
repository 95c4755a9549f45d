namespace MV.Avg;

/// <summary>
/// A store SDK that talks to nothing: the account and the anti-addiction answer are what its owner sets, so the
/// login gate can be made to fail and to succeed. Store analytics is kept in memory (nothing leaves the machine).
/// </summary>
public sealed class LocalStoreSdk : IStoreSdk
{
    public const int AntiAddictionPassed = 500;
    public const int LoginCancelled = 80002;

    private Action<int, string>? onAntiAddiction;

    /// <summary>The account the SDK remembers; none makes <see cref="Login"/> ask the player.</summary>
    public StoreUser? RememberedUser { get; set; }

    /// <summary>What the next logins yield: an account, or the store error code they fail with.</summary>
    public Queue<(StoreUser? User, int ErrorCode)> LoginAnswers { get; } = new();

    /// <summary>The codes the next anti-addiction checks report; 500 (passed) once they run out.</summary>
    public Queue<int> AntiAddictionCodes { get; } = new();

    public StoreSdkOptions? Options { get; private set; }

    public int LoginScreensShown { get; private set; }

    public List<(string Event, Dictionary<string, object?> Properties)> Events { get; } = new();

    public Dictionary<string, object?> UserCounters { get; } = new(StringComparer.Ordinal);

    public string? AnalyticsUser { get; private set; }

    public Func<Dictionary<string, object?>>? DynamicProperties { get; private set; }

    public void Init(StoreSdkOptions options) => Options = options;

    public Task<StoreUser?> GetCurrentUser() => Task.FromResult(RememberedUser);

    public Task<StoreUser> Login()
    {
        LoginScreensShown++;
        var (user, code) = LoginAnswers.Count > 0 ? LoginAnswers.Dequeue() : (null, LoginCancelled);
        if (user == null)
            return Task.FromException<StoreUser>(new StoreException(code, "login failed"));
        RememberedUser = user;
        return Task.FromResult(user);
    }

    public Task Logout()
    {
        RememberedUser = null;
        return Task.CompletedTask;
    }

    public void AntiAddictionInit(string gameId, bool showSwitchAccount, Action<int, string> onResult) => onAntiAddiction = onResult;

    /// <summary>The answer comes a frame later, as the kit's does.</summary>
    public void AntiAddictionStart(string userId, bool isStoreUser)
    {
        var code = AntiAddictionCodes.Count > 0 ? AntiAddictionCodes.Dequeue() : AntiAddictionPassed;
        AntiAddictionChecks++;
        _ = AnswerNextFrame(code);
    }

    public int AntiAddictionChecks { get; private set; }

    private async Task AnswerNextFrame(int code)
    {
        await Loom.LoopTasks.NextFrame();
        onAntiAddiction?.Invoke(code, code == AntiAddictionPassed ? "" : "check failed");
    }

    public void AntiAddictionExit()
    {
    }

    public void SetAnalyticsUser(string userId) => AnalyticsUser = userId;

    public void RegisterDynamicProperties(Func<Dictionary<string, object?>> provider) => DynamicProperties = provider;

    public void RegisterStaticProperties(string json)
    {
    }

    public void TrackEvent(string eventName, Dictionary<string, object?> properties)
    {
        var all = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
        if (DynamicProperties != null)
        {
            foreach (var (name, value) in DynamicProperties())
                all[name] = value;
        }
        Events.Add((eventName, all));
    }

    public void UserInitialize(Dictionary<string, object?> properties) => UserUpdate(properties);

    public void UserUpdate(Dictionary<string, object?> properties)
    {
        foreach (var (name, value) in properties)
            UserCounters[name] = value;
    }

    public void UserAdd(Dictionary<string, object?> properties)
    {
        foreach (var (name, value) in properties)
            UserCounters[name] = Convert.ToDouble(UserCounters.GetValueOrDefault(name) ?? 0, System.Globalization.CultureInfo.InvariantCulture) +
                Convert.ToDouble(value ?? 0, System.Globalization.CultureInfo.InvariantCulture);
    }
}
