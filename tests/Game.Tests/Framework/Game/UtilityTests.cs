/*
 * Checks small helpers that need no running world: Bezier points, conversion between paths and
 * file addresses, the proxy bypass for loopback hosts, and Unix timestamps. The tests stand alone,
 * except that the timestamp test swaps the static TimeUtil.clock and has to put it back.
 */
using System.Numerics;
using Vesk.Forge;
using Vesk.Game;
using Xunit;

namespace MistyHarbour.Tests.Framework.Game;

public sealed class UtilityTests
{
    [Fact]
    public void GetBeizerPoints_leaves_out_the_start_and_ends_on_the_end()
    {
        var start = new Vector3(0, 0, 0);
        var control = new Vector3(4, 8, 0);
        var end = new Vector3(8, 0, 2);

        var points = BezierUtils.GetBeizerPoints(start, control, end, 4);

        // With 4 segments the first point lies at t = 1/4, where the weights of control and end
        // are 2 * 1/4 * 3/4 = 0.375 and 1/16. That gives x = 1.5 + 0.5 = 2, y = 3 and z = 0.125.
        // The start, at t = 0, is not in the list.
        Assert.Equal([new Vector3(2, 3, 0.125f), new Vector3(4, 4, 0.5f), new Vector3(6, 3, 1.125f), end], points);
        Assert.Empty(BezierUtils.GetBeizerPoints(start, control, end, 0));
    }

    /// <summary>
    /// The scheme is put in front of the path as it stands, so an empty path gives the bare scheme
    /// and a rooted path gives three slashes.
    /// </summary>
    [Theory]
    [InlineData("", "file://")]
    [InlineData("/srv/lantern/StreamingAssets/manifest.json", "file:///srv/lantern/StreamingAssets/manifest.json")]
    public void CreateUrl_prefixes_the_file_scheme(string path, string expected) => Assert.Equal(expected, ForgeTool.CreateUrl(path));

    /// <summary>
    /// A drive path loses the slash in front of its letter, while a rooted path keeps its own. Text
    /// without the scheme comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:///srv/a b/manifest.json", "/srv/a b/manifest.json")]
    [InlineData("file:///C:/Game/manifest.json", "C:/Game/manifest.json")]
    [InlineData("/plain/path.json", "/plain/path.json")]
    public void Local_paths_come_back_from_file_addresses(string address, string expected) =>
        Assert.Equal(expected, ForgeWebRequest.LocalPathOf(address));

    [Theory]
    [InlineData("http://127.0.0.1:8080/manifest.json", true)]
    [InlineData("http://localhost/cfg", true)]
    [InlineData("http://[::1]:9000/cfg", true)]
    [InlineData("http://content.lantern.test/manifest.json", false)]
    public void Web_clients_reach_this_machine_past_a_configured_proxy(string address, bool direct)
    {
        var configured = new System.Net.WebProxy("http://proxy.lantern.test:3128");
        var proxy = new LoopbackBypassProxy(configured);
        var uri = new Uri(address);

        // The configured proxy bypasses none of these addresses, so a bypass seen below comes from
        // the wrapper. GetProxy is still passed through unchanged, even for loopback hosts.
        Assert.False(configured.IsBypassed(uri));
        Assert.Equal(direct, proxy.IsBypassed(uri));
        Assert.Equal(configured.GetProxy(uri), proxy.GetProxy(uri));
    }

    /// <summary>
    /// 08:00:00.9 at +08:00 is midnight universal time plus 0.9 seconds, and the fraction is
    /// dropped. The last row shows that it isn't rounded: 59.999 gives 59.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T08:00:00.9+08:00", 1767225600)]
    [InlineData("2025-12-31T19:00:00.0-05:00", 1767225600)]
    [InlineData("1970-01-01T00:00:59.999+00:00", 59)]
    public void Timestamp_counts_whole_universal_seconds_whatever_the_zone(string now, long expected)
    {
        var saved = TimeUtil.clock;
        TimeUtil.clock = () => DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.Equal(expected, TimeUtil.GetCurrentTimestamp());
        }
        finally
        {
            // The clock is static, so a failed assertion must not leave the fixed time behind for
            // other tests.
            TimeUtil.clock = saved;
        }
    }
}
