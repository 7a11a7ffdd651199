using System.Net;
using System.Net.Sockets;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>
/// Clients that each come from an address of their own: the whole of 127.0.0.0/8 reaches the loopback device, so a
/// socket bound to 127.0.0.N before it connects is seen by the service as player N's address.
/// </summary>
public static class ClientAddresses
{
    /// <summary>An HTTP client whose connections all leave from 127.0.0.(2 + <paramref name="index"/> % 250).</summary>
    public static HttpClient From(int index)
    {
        var local = new IPEndPoint(new IPAddress([127, 0, 0, (byte)(2 + index % 250)]), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(local);
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }
}
