using System.Globalization;
using System.Net.Sockets;
using Vesk.Debug;

namespace Vesk.Networking;

/// <summary>
/// The receive thread's job for a <see cref="ClientChannel"/>: it polls the socket, gathers the bytes in one
/// block, cuts whole packets out of it into the channel's store and keeps an incomplete tail for the next read.
/// The peer closing, a read error or corrupt framing ends it with the channel's event for it.
/// </summary>
internal static class PacketReceiver
{
    public static void Run(Socket socket, Func<bool> quitRequested, IPacketCache store, Action<int> publishEvent)
    {
        try
        {
            socket.Blocking = false;
            var block = new byte[ClientChannel.BUFFER_SIZE];
            var fill = 0;
            int exitCode;
            while (true)
            {
                if (quitRequested())
                    return;
                if (!socket.Poll(ClientChannel.TIME_RECV_POLL, SelectMode.SelectRead))
                    continue;
                var received = socket.Receive(block, fill, block.Length - fill, SocketFlags.None, out var error);
                if (error == SocketError.WouldBlock)
                    continue;
                if (error != SocketError.Success)
                {
                    exitCode = ClientChannel.SOCKET_EXIT_READ_ERROR;
                    break;
                }
                if (received == 0)
                {
                    if (quitRequested())
                        return;
                    LogFile.get.Log(string.Format(CultureInfo.InvariantCulture,
                        "ClientChannel 连接已被对端关闭 {0}", ClientChannel.SOCKET_EXIT_NORMAL));
                    publishEvent(ClientChannel.EVENT_TYPE_PEER_CLOSED);
                    return;
                }
                fill += received;
                var (ok, consumed) = PacketRecvBuild.ReadPackets(block, fill, store);
                if (!ok)
                {
                    exitCode = ClientChannel.SOCKET_EXIT_PACKET_CORRUPT;
                    break;
                }
                if (consumed > 0)
                {
                    Buffer.BlockCopy(block, consumed, block, 0, fill - consumed);
                    fill -= consumed;
                }
            }
            LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture, "ClientChannel 读取错误 {0}", exitCode));
            publishEvent(ClientChannel.EVENT_TYPE_SOCKET_READ_ERROR);
        }
        catch (Exception e)
        {
            if (quitRequested())
                return;
            LogFile.get.LogError(e.ToString());
            publishEvent(ClientChannel.EVENT_TYPE_SOCKET_READ_ERROR);
        }
    }
}
