using System.Net;
using System.Net.Sockets;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// A loopback TCP relay at a fixed port in front of the game server, so the server can be stopped and
/// started again (at a new port) while the game keeps the address it was started with. With no
/// server behind it every connection is closed at once, as a stopped server would refuse it.
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();
    private volatile int _target;

    public TcpRelay()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's port, or 0 for none.</summary>
    public int Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value == 0) CloseAll();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Relay(client));
        }
    }

    private async Task Relay(TcpClient client)
    {
        int target = _target;
        var upstream = new TcpClient();
        try
        {
            if (target == 0) throw new SocketException((int)SocketError.ConnectionRefused);
            await upstream.ConnectAsync(IPAddress.Loopback, target);
        }
        catch (Exception)
        {
            client.Dispose();
            upstream.Dispose();
            return;
        }
        lock (_open) { _open.Add(client); _open.Add(upstream); }
        try
        {
            var a = client.GetStream();
            var b = upstream.GetStream();
            await Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a));
        }
        catch (Exception) { /* either side went away */ }
        finally
        {
            client.Dispose();
            upstream.Dispose();
            lock (_open) { _open.Remove(client); _open.Remove(upstream); }
        }
    }

    private void CloseAll()
    {
        lock (_open)
        {
            foreach (var c in _open) c.Dispose();
            _open.Clear();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        CloseAll();
    }
}
