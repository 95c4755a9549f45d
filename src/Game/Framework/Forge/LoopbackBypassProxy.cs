namespace Vesk.Forge;

/// <summary>The system's proxy settings, except that this machine's own addresses are always reached directly.</summary>
internal sealed class LoopbackBypassProxy(System.Net.IWebProxy inner) : System.Net.IWebProxy
{
    public System.Net.ICredentials? Credentials
    {
        get => inner.Credentials;
        set => inner.Credentials = value;
    }

    public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);

    public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
}
