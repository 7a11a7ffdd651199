using System.Net;
using System.Net.Sockets;

namespace Tunova.Server.Tests.Proxy;

/// <summary>
/// Passes TCP connections from a loopback port to a target, so that a test can cut its services off the database
/// (every connection closed, new ones refused) and join them again on the same port, without stopping the server.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    private readonly IPEndPoint target;
    private readonly List<TcpClient> open = [];
    private readonly Lock gate = new();
    private TcpListener? listener;
    private Task? accepting;

    public TcpRelay(IPEndPoint target)
    {
        this.target = target;
        Port = NginxProxy.FreePort();
        Restore();
    }

    public int Port { get; }

    /// <summary>Listens again and relays new connections.</summary>
    public void Restore()
    {
        listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        var current = listener;
        accepting = Task.Run(() => AcceptAsync(current));
    }

    /// <summary>Stops listening and closes every relayed connection: to its clients the database is gone.</summary>
    public async Task CutAsync()
    {
        listener?.Stop();
        if (accepting != null) await accepting;
        listener = null;
        lock (gate)
        {
            foreach (var client in open) client.Dispose();
            open.Clear();
        }
    }

    private async Task AcceptAsync(TcpListener from)
    {
        while (true)
        {
            TcpClient inbound;
            try
            {
                inbound = await from.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => RelayAsync(inbound));
        }
    }

    private async Task RelayAsync(TcpClient inbound)
    {
        var outbound = new TcpClient();
        lock (gate)
        {
            open.Add(inbound);
            open.Add(outbound);
        }
        try
        {
            await outbound.ConnectAsync(target);
            var a = inbound.GetStream();
            var b = outbound.GetStream();
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // A side closed: the other follows.
        }
        finally
        {
            inbound.Dispose();
            outbound.Dispose();
            lock (gate)
            {
                open.Remove(inbound);
                open.Remove(outbound);
            }
        }
    }

    public async ValueTask DisposeAsync() => await CutAsync();
}
