/*
 * Drives a ClientChannel against loopback servers and checks what its listeners see. ChannelRun
 * records states and packets, and because the channel raises its callbacks from Tick, the tests
 * pump Tick until an expected record appears. Most servers echo frames, with options to join,
 * split or cut off the replies, while a few run a handler of their own. The tests cover packet
 * order and framing, what happens to packets queued around a connect, single notification of a
 * close, and overtaken connect attempts. The log tests sit in a separate collection because they
 * depend on shared logging settings.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Vesk.Networking;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Networking;

/// <summary>A channel with its callbacks recorded, ticked from the test's thread.</summary>
internal sealed class ChannelRun : IDisposable
{
    /// <summary>
    /// Pass false to leave packets without a listener, for tests that register their own or
    /// register one late.
    /// </summary>
    public ChannelRun(bool listenToPackets = true)
    {
        Channel.whenStateChanged += (c, s) =>
        {
            Assert.Same(Channel, c);
            States.Add(s);
        };
        if (listenToPackets)
            Channel.whenPacketReceived += OnPacket;
    }

    public ClientChannel Channel { get; } = new();
    public List<EConnState> States { get; } = new();
    public List<byte[]> Packets { get; } = new();

    /// <summary>
    /// The range makes a copy of just the first size bytes, so the record does not change if the
    /// channel uses its buffer again.
    /// </summary>
    public void OnPacket(ClientChannel _, byte[] buffer, int size) => Packets.Add(buffer[..size]);

    public void ConnectTo(int port)
    {
        Channel.Connect("127.0.0.1", port);
        // Waits for the recorded notification rather than for the channel's state, which can
        // change before a tick has told the listeners. On return, States already holds the
        // connecting and connected entries.
        Assert.True(Pump.Until(() => States.Contains(EConnState.ECS_Connected), Channel.Tick), "never connected");
    }

    public bool TickUntil(Func<bool> done) => Pump.Until(done, Channel.Tick);

    public void Dispose() => Channel.Dispose();
}

public sealed class ClientChannelTests
{
    /// <summary>
    /// The same size and seed give the same bytes, so a failure can be repeated.
    /// </summary>
    private static byte[] Payload(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(null, 80)]
    [InlineData("", 80)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", -5)]
    public void Connect_with_a_missing_host_or_port_does_nothing(string? host, int port)
    {
        using var run = new ChannelRun();
        run.Channel.Connect(host, port);
        // A notification queued by mistake would come out in this tick and show up in States.
        run.Channel.Tick();
        Assert.Equal(EConnState.ECS_Disconnected, run.Channel.state);
        Assert.Empty(run.States);
    }

    [Fact]
    public void Connecting_reports_each_state_at_a_tick_and_packets_echo_back_in_order()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();
        run.Channel.Connect("127.0.0.1", server.Port);
        // On loopback the connect may already have completed; listeners hear of it only in a tick.
        Assert.NotEqual(EConnState.ECS_Disconnected, run.Channel.state);
        Assert.Empty(run.States);

        Assert.True(run.TickUntil(() => run.States.Contains(EConnState.ECS_Connected)));
        Assert.Equal([EConnState.ECS_Connecting, EConnState.ECS_Connected], run.States);
        Assert.True(run.Channel.isConnected);

        // Sizes run from 97 to 1940 bytes, all different, so a lost, merged or reordered packet
        // shows in the comparison.
        var sent = Enumerable.Range(1, 20).Select(i => Payload(i * 97, i)).ToList();
        foreach (var payload in sent)
            Assert.True(run.Channel.SendPacket(payload));
        Assert.True(run.TickUntil(() => run.Packets.Count == sent.Count));
        Assert.Equal(sent, run.Packets);
    }

    [Fact]
    public void Three_packets_joined_in_one_write_arrive_in_order()
    {
        using var server = new LoopbackTcpServer { JoinFrames = 3 };
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);

        // Lengths of 1, 2 and 3 make a wrongly placed frame boundary visible in the joined data.
        run.Channel.SendPacket([1]);
        run.Channel.SendPacket([2, 2]);
        run.Channel.SendPacket([3, 3, 3]);

        Assert.True(run.TickUntil(() => run.Packets.Count == 3));
        Assert.Equal([[1], [2, 2], [3, 3, 3]], run.Packets);
    }

    [Fact]
    public void Packets_split_across_writes_are_delivered_once_and_whole()
    {
        using var server = new LoopbackTcpServer { SplitFrames = true };
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);
        // The largest payload allowed, followed by a small one, shows that the reader finds the
        // next frame after putting a full one together from pieces.
        var big = Payload(ClientChannel.MAX_PACKET_PAYLOAD, 3);
        var small = Payload(9, 4);

        run.Channel.SendPacket(big);
        run.Channel.SendPacket(small);

        Assert.True(run.TickUntil(() => run.Packets.Count == 2));
        Assert.Equal(big, run.Packets[0]);
        Assert.Equal(small, run.Packets[1]);
    }

    [Fact]
    public void Packets_queued_while_connecting_go_out_once_connected_without_another_send()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();
        run.Channel.Connect("127.0.0.1", server.Port);
        // Both sends come before any tick, so they are queued while the connect is pending. From
        // here on the test only ticks, which has to be enough to send them.
        run.Channel.SendPacket([4, 2]);
        run.Channel.SendPacket([4, 3]);

        Assert.True(run.TickUntil(() => run.Packets.Count == 2));
        Assert.Equal([[4, 2], [4, 3]], run.Packets);
    }

    [Fact]
    public void Packets_queued_before_Connect_are_discarded_by_its_close()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();
        // Connect first closes whatever the channel had, and that empties the send queue.
        run.Channel.SendPacket([9, 9, 9]);
        run.ConnectTo(server.Port);

        run.Channel.SendPacket([1, 1]);

        Assert.True(run.TickUntil(() => run.Packets.Count == 1));
        Assert.Equal([[1, 1]], run.Packets);
        // Looking at the server's side proves that the early packet never left, not merely that
        // its echo was missing.
        Assert.Equal([[1, 1]], server.Received);
    }

    [Fact]
    public void A_payload_longer_than_a_block_is_refused_with_the_store_log_line()
    {
        using var log = new LogCapture("PacketBuffer 缓冲区无法容纳更多的 packet 262141");
        using var run = new ChannelRun();

        // One byte over the limit is refused and logged with 262141, the same number the corrupt
        // framing test uses as a length that is too long.
        Assert.False(run.Channel.SendPacket(new byte[ClientChannel.MAX_PACKET_PAYLOAD + 1]));
        Assert.False(run.Channel.SendPacket(ReadOnlySpan<byte>.Empty));

        // Two sends were refused but there is one line: the empty payload returns false without
        // logging this message.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Disconnect_while_connected_calls_no_listener()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);
        var before = run.States.Count;

        run.Channel.Disconnect();
        // A close asked for by the caller changes the state silently; the tick would bring out a
        // notification that had been queued instead.
        run.Channel.Tick();

        Assert.Equal(EConnState.ECS_Disconnected, run.Channel.state);
        Assert.Equal(before, run.States.Count);
    }

    [Fact]
    public void A_peer_that_closes_is_reported_once_after_what_it_sent_is_delivered()
    {
        using var server = new LoopbackTcpServer { CloseAfterFrames = 2 };
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);

        run.Channel.SendPacket([5]);
        run.Channel.SendPacket([6]);

        Assert.True(run.TickUntil(() => run.Channel.state == EConnState.ECS_Disconnected));
        Assert.Equal([[5], [6]], run.Packets);
        Assert.Equal(
            [EConnState.ECS_Connecting, EConnState.ECS_Connected, EConnState.ECS_Disconnected], run.States);
        // Further ticks on a closed channel must not report the close again.
        for (var i = 0; i < 5; i++)
            run.Channel.Tick();
        Assert.Single(run.States, s => s == EConnState.ECS_Disconnected);
    }

    /// <summary>
    /// The two largest lengths guard against overflow: adding the four bytes of the length field to
    /// int.MaxValue - 3 wraps to int.MinValue, which a plain upper limit check would let through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(262_141)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 3)]
    public void Corrupt_framing_from_the_peer_closes_with_one_notification(int length)
    {
        using var log = new LogCapture("ClientChannel 读取错误 1");
        // Sends the bad length followed by four zero bytes, then waits for a frame the client
        // never sends. The peer therefore stays open, and the close has to come from the channel's
        // own check.
        using var server = new LoopbackTcpServer(async (socket, token) =>
        {
            var frame = new byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(frame, length);
            await socket.SendAsync(frame, token);
            await LoopbackTcpServer.ReadFrame(socket, token);
        });
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);

        Assert.True(run.TickUntil(() => run.Channel.state == EConnState.ECS_Disconnected));
        Assert.Single(run.States, s => s == EConnState.ECS_Disconnected);
        Assert.Empty(run.Packets);
        // Waited for separately, without ticking, so the test does not rely on the line being
        // there the moment the state changes.
        Assert.True(Pump.Until(() => log.Errors.Count > 0));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_later_packets_of_the_same_tick()
    {
        using var server = new LoopbackTcpServer { JoinFrames = 3 };
        // The recording listener is left out, so the one that throws on the second packet is the
        // sole listener.
        using var run = new ChannelRun(listenToPackets: false);
        var seen = new List<int>();
        run.Channel.whenPacketReceived += (_, buffer, size) =>
        {
            seen.Add(buffer[0]);
            if (buffer[0] == 2)
                throw new InvalidOperationException("listener-boom");
        };
        run.ConnectTo(server.Port);

        run.Channel.SendPacket([1]);
        run.Channel.SendPacket([2]);
        run.Channel.SendPacket([3]);

        Assert.True(run.TickUntil(() => seen.Count == 3));
        Assert.Equal([1, 2, 3], seen);
        Assert.True(run.Channel.isConnected);
    }

    [Fact]
    public void Packets_that_arrive_before_a_listener_is_registered_are_dropped()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun(listenToPackets: false);
        run.ConnectTo(server.Port);
        run.Channel.SendPacket([1]);
        // Pumps without ticking, so the echo is left waiting in the channel. The next Tick then
        // takes it out while nobody listens, which is why the listener must be added after that
        // Tick.
        Assert.True(Pump.Until(() => run.Channel.pendingPacketCount == 1));
        run.Channel.Tick();

        run.Channel.whenPacketReceived += run.OnPacket;
        run.Channel.SendPacket([3]);

        Assert.True(run.TickUntil(() => run.Packets.Any(p => p[0] == 3)));
        // Packets arrive in order, so once 3 has been seen, a kept 1 would already be in the list.
        Assert.DoesNotContain(run.Packets, p => p[0] == 1);
    }

    [Fact]
    public void A_refused_connect_reports_disconnected()
    {
        // Nothing listens on this port, so the system refuses the connect.
        var port = LoopbackListener.FreePort();
        using var run = new ChannelRun();

        run.Channel.Connect("127.0.0.1", port);

        Assert.True(run.TickUntil(() => run.States.Contains(EConnState.ECS_Disconnected)));
        Assert.Equal([EConnState.ECS_Connecting, EConnState.ECS_Disconnected], run.States);
        Assert.Equal(EConnState.ECS_Disconnected, run.Channel.state);
    }

    [Fact]
    public void A_completion_of_an_overtaken_connect_closes_only_its_own_socket()
    {
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();
        run.Channel.Connect("127.0.0.1", server.Port);
        var stale = new Socket(SocketType.Stream, ProtocolType.Tcp);

        // Calls the completion directly with the previous generation number, so the test need not
        // win a race. The failure it carries would end the live attempt if the generation were not
        // compared.
        run.Channel.OnConnectCompleted(Task.FromException(new SocketException((int)SocketError.ConnectionRefused)),
            stale, run.Channel.connectGeneration - 1);

        // Reading Available on a disposed socket throws, which proves that the stale socket was
        // closed.
        Assert.Throws<ObjectDisposedException>(() => stale.Available);
        Assert.True(run.TickUntil(() => run.States.Contains(EConnState.ECS_Connected)));
        Assert.Equal([EConnState.ECS_Connecting, EConnState.ECS_Connected], run.States);
        // An echo over the live connection shows that the stale completion did not touch its
        // socket.
        run.Channel.SendPacket([8]);
        Assert.True(run.TickUntil(() => run.Packets.Count == 1));
    }

    [Fact]
    public void A_newer_Connect_wins_over_an_earlier_attempt()
    {
        var refusedPort = LoopbackListener.FreePort();
        using var server = new LoopbackTcpServer();
        using var run = new ChannelRun();

        // The second Connect follows with no tick between them, so the refusal of the first can
        // arrive while the second is under way.
        run.Channel.Connect("127.0.0.1", refusedPort);
        run.Channel.Connect("127.0.0.1", server.Port);

        Assert.True(run.TickUntil(() => run.States.Contains(EConnState.ECS_Connected)));
        // Gives a late refusal from the first attempt more ticks in which to surface as a false
        // disconnect.
        for (var i = 0; i < 20; i++)
            run.Channel.Tick();
        Assert.True(run.Channel.isConnected);
        Assert.DoesNotContain(EConnState.ECS_Disconnected, run.States);
    }
}

/// <summary>Reads information lines, which a test elsewhere may switch off: kept apart from parallel tests.</summary>
[Collection(WorldCollection.Name)]
public sealed class ClientChannelLogTests
{
    [Fact]
    public void A_send_error_closes_with_one_notification_and_logs_the_socket_error_code()
    {
        using var log = new LogCapture("ErrorCode(");
        // The peer keeps its end open and never reads, so only the sending side can fail.
        using var server = new LoopbackTcpServer(async (_, token) => await Task.Delay(Timeout.Infinite, token));
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);
        // Closes only the client's sending direction, so the next send fails locally while the
        // connection otherwise stays up.
        run.Channel.currentSocket!.Shutdown(SocketShutdown.Send);

        run.Channel.SendPacket([1, 2, 3]);

        Assert.True(run.TickUntil(() => run.Channel.state == EConnState.ECS_Disconnected));
        for (var i = 0; i < 5; i++)
            run.Channel.Tick();
        Assert.Equal([EConnState.ECS_Connecting, EConnState.ECS_Connected, EConnState.ECS_Disconnected], run.States);
        var entry = Assert.Single(log.Errors);
        // The pattern asks for some number and a text that is not empty, and fixes neither, since
        // socket error codes and their messages differ between systems.
        Assert.Matches(@"^ErrorCode\(\d+\), \S", entry.Message);
        // A closed channel lets go of its socket.
        Assert.Null(run.Channel.currentSocket);
    }

    [Fact]
    public void A_peer_close_is_logged_as_information_with_the_normal_exit_code()
    {
        using var log = new LogCapture("ClientChannel 连接已被对端关闭 0");
        using var server = new LoopbackTcpServer { CloseAfterFrames = 1 };
        using var run = new ChannelRun();
        run.ConnectTo(server.Port);

        run.Channel.SendPacket([1]);

        Assert.True(run.TickUntil(() => run.Channel.state == EConnState.ECS_Disconnected));
        // Looks through entries of all levels, not just errors, so a second matching line at
        // another level would fail here too.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(Loom.LogLevel.Info, entry.Level);
    }
}
