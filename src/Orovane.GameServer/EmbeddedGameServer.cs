using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer;

/// <summary>
/// The game server inside another process (the desktop game, tests): SQLite or PostgreSQL behind
/// Kestrel on 127.0.0.1 at a free port.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedGameServer(WebApplication app, Uri root)
    {
        _app = app;
        BaseUrl = new Uri(root, GameServerHosting.BasePath).ToString();
        ProbeUrl = new Uri(root, GameServerHosting.ProbePath).ToString();
    }

    /// <summary>The endpoints' base address, ending in "/app/tamrin4/".</summary>
    public string BaseUrl { get; }

    /// <summary>A small page for the game's internet probe (plain GET, no password).</summary>
    public string ProbeUrl { get; }

    public IServiceProvider Services => _app.Services;

    public static Task<EmbeddedGameServer> StartAsync(string databasePath, string password, CancellationToken ct = default) =>
        StartAsync(new GameServerOptions { Database = databasePath, Password = password }, null, null, null, null, ct);

    /// <summary>As above, with the host's log providers (the password and tokens are never logged).</summary>
    public static Task<EmbeddedGameServer> StartAsync(string databasePath, string password,
        Action<ILoggingBuilder>? logging, CancellationToken ct = default) =>
        StartAsync(new GameServerOptions { Database = databasePath, Password = password }, null, logging, null, null, ct);

    /// <summary>
    /// The tournaments the desktop game's own server runs on a new database: short ones with simulated
    /// rivals, so that a lone player sees a contested ranking from the first start. With the player they
    /// make 25, so the count passes the client's first two milestones (10 and 25) while the player watches.
    /// </summary>
    public static TournamentConfig ShortTournamentsWithRivals { get; } = TournamentConfig.Default with { Minutes = 10, Rivals = 24 };

    /// <summary>
    /// As above; when the database is new (never used), its tournament settings become
    /// <paramref name="newDatabaseTournament"/>. An existing database keeps its own.
    /// </summary>
    public static Task<EmbeddedGameServer> StartAsync(string databasePath, string password,
        Action<ILoggingBuilder>? logging, TournamentConfig? newDatabaseTournament, CancellationToken ct = default) =>
        StartAsync(new GameServerOptions { Database = databasePath, Password = password }, null, logging, null,
            newDatabaseTournament, ct);

    /// <summary>As above; <paramref name="configure"/> adds to the host (tests put a network fault in front).</summary>
    internal static async Task<EmbeddedGameServer> StartAsync(GameServerOptions options, TimeProvider? time,
        Action<ILoggingBuilder>? logging, Action<WebApplicationBuilder>? configure,
        TournamentConfig? newDatabaseTournament = null, CancellationToken ct = default)
    {
        if (newDatabaseTournament is not null && !TournamentRules.IsValid(newDatabaseTournament, out var problem))
            throw new ArgumentException("tournament settings for a new database: " + problem, nameof(newDatabaseTournament));
        var app = GameServerHosting.BuildWebHost(options, builder =>
        {
            builder.Logging.ClearProviders();
            if (logging is not null) logging(builder.Logging);
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
            if (time is not null) builder.Services.AddSingleton(time);
            configure?.Invoke(builder);
        });
        try
        {
            await app.Services.MigrateGameServerAsync(ct);
            if (newDatabaseTournament is not null &&
                await app.Services.GetRequiredService<GameStore>().Tournaments.SetConfigIfNewAsync(newDatabaseTournament, ct))
                app.Logger.LogInformation("new database: tournaments of {Minutes} minutes with {Rivals} simulated rivals",
                    newDatabaseTournament.Minutes, newDatabaseTournament.Rivals);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new EmbeddedGameServer(app, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
