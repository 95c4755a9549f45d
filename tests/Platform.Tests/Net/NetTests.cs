using System.Net;
using System.Net.Sockets;
using Loom.Headless;
using Loom.Net;
using Xunit;

namespace Loom.Tests.Net;

[Collection(WorldCollection.Name)]
public sealed class NetworkReachabilityTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_override_is_the_answer_until_a_fresh_engine_asks_the_system_again(bool reachable)
    {
        using (HeadlessHost.Create())
        {
            NetworkReachability.Override = reachable;
            Assert.Equal(reachable, NetworkReachability.IsReachable);
        }
        using (HeadlessHost.Create())
            Assert.Null(NetworkReachability.Override);
    }
}

public sealed class HttpObjectStorageClientTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8780/oss", "b", "GameData/u 1/a.png", "http://127.0.0.1:8780/oss/b/GameData/u%201/a.png")]
    [InlineData("oss.example.com", "bucket", "x/y.bin", "https://oss.example.com/bucket/x/y.bin")]
    public void Objects_are_addressed_path_style_under_the_endpoint(string endpoint, string bucket, string key, string expected)
    {
        using var client = new HttpObjectStorageClient(endpoint, "id", "secret", "token");

        Assert.Equal(expected, client.AddressOf(bucket, key).AbsoluteUri);
    }

    [Fact]
    public void A_refused_put_raises_without_naming_the_secret_or_the_token()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var file = Path.GetTempFileName();
        try
        {
            using var client = new HttpObjectStorageClient("http://127.0.0.1:" + port, "id", "s3cr3t-value", "t0ken-value");

            var error = Assert.ThrowsAny<HttpRequestException>(() => client.PutObject("b", "k", file));

            Assert.DoesNotContain("s3cr3t-value", error.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("t0ken-value", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
