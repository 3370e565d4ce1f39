using System.Net;
using System.Net.Sockets;

namespace Orovane.Game.Tests.Server;

internal static class LoopbackPort
{
    /// <summary>A port free on loopback now: HttpListener needs its port up front, so the system picks one.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
