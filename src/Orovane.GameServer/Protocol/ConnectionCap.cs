using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// The most client connections open at once, over all the addresses the server listens on. One over it is
/// closed as soon as it is accepted and counted in the refusal log: Kestrel's own limit does the same but
/// logs a warning per connection, which under a flood of new connections is a flood of lines.
/// </summary>
internal sealed class ConnectionCap(int max, IServiceProvider services)
{
    private int _open;
    private RefusalLog? _refusals;

    public int Max => max;

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (Interlocked.Increment(ref _open) > max)
        {
            Interlocked.Decrement(ref _open);
            _refusals ??= services.GetRequiredService<GameServices>().Refusals;
            _refusals.Refused(Refusal.TooManyConnections, "a connection",
                $"{max} connections are open, the most allowed", (connection.RemoteEndPoint as IPEndPoint)?.Address);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }
}
