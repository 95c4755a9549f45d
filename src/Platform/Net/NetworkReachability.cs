using System.Net.NetworkInformation;

namespace Loom.Net;

/// <summary>
/// Whether the device reports any network connection. Tests and tools switch it with <see cref="Override"/>;
/// otherwise the operating system is asked.
/// </summary>
public static class NetworkReachability
{
    static NetworkReachability() => EngineState.Register(typeof(NetworkReachability), () => Override = null);

    /// <summary>A fixed answer instead of the operating system's; none asks the system.</summary>
    public static bool? Override { get; set; }

    public static bool IsReachable => Override ?? NetworkInterface.GetIsNetworkAvailable();
}
