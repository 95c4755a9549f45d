/*
 * Checks that `ServiceAddress.IsAllowed` accepts https addresses, but plain http only to the
 * literal address 127.0.0.1.
 */
using Vesk.Forge;
using Xunit;

namespace MistyHarbour.Tests.Framework.Forge;

public sealed class ServiceAddressTests
{
    [Theory]
    [InlineData("https://cdn.lantern.example/", true)]
    [InlineData("https://10.1.2.3:8443/ns/client/latest", true)]
    [InlineData("http://127.0.0.1:8780/ns/client/latest", true)]
    [InlineData("http://localhost:8780/", false)]
    [InlineData("http://127.0.0.2/", false)]
    [InlineData("http://cdn.lantern.example/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///tmp/manifest.json", false)]
    [InlineData("cdn.lantern.example/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_or_plain_http_to_the_loopback_address_is_allowed(string? address, bool allowed)
    {
        Assert.Equal(allowed, ServiceAddress.IsAllowed(address));
    }
}
