namespace Vesk.Forge;

/// <summary>
/// Which service addresses the game may talk to: https everywhere, plain http only to 127.0.0.1 (the local
/// content server used for development). Anything else could be read or rewritten on its way.
/// </summary>
public static class ServiceAddress
{
    public const string LoopbackHost = "127.0.0.1";

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return uri.Host.Length > 0;
        return uri.Scheme == Uri.UriSchemeHttp && uri.Host == LoopbackHost;
    }
}
