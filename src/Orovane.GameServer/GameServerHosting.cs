using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Orovane.GameServer.Endpoints;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Social;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer;

public static class GameServerHosting
{
    /// <summary>The path every endpoint lives under.</summary>
    public const string BasePath = "/app/tamrin4/";

    /// <summary>The page the game's internet probe fetches; its body contains "html".</summary>
    public const string ProbePath = "/probe.html";

    /// <summary>
    /// Registers the store (SQLite or PostgreSQL, from GameServer:Database) and the endpoint services.
    /// Fails at once when GameServer:Password is not set or too short, or the account limit is not a limit.
    /// </summary>
    public static IServiceCollection AddGameServer(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new GameServerOptions();
        configuration.GetSection(GameServerOptions.Section).Bind(options);
        return services.AddGameServer(options);
    }

    public static IServiceCollection AddGameServer(this IServiceCollection services, GameServerOptions options)
    {
        if (SettingsProblem(options) is { } problem) throw new InvalidOperationException(problem);
        services.AddSingleton(options);
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<AccountCreationLimit>();
        services.TryAddSingleton(sp => GameStore.Open(options.Database, sp.GetRequiredService<ILoggerFactory>()));
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Players);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Queue);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Remote);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Codes);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Tournaments);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Logs);
        services.TryAddSingleton(sp => sp.GetRequiredService<GameStore>().Social);
        services.AddSingleton<TournamentService>();
        services.AddSingleton<GameServices>();
        return services;
    }

    /// <summary>The shortest shared password the server starts with.</summary>
    public const int MinPasswordLength = 16;

    /// <summary>What keeps these settings from starting a server, or null when they are fine.</summary>
    internal static string? SettingsProblem(GameServerOptions options) =>
        PasswordProblem(options.Password) ?? AccountLimitProblem(options) ?? options.Problem();

    private const string MakePassword = "make one with: tr -dc 'A-Za-z0-9' </dev/urandom | head -c 30";

    internal static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return "the shared password is not set: give GameServer:Password in appsettings.json or the environment " +
                   "variable GameServer__Password (" + MakePassword + ")";
        // A short shared secret is guessed by anyone who can post to the server.
        if (password.Length < MinPasswordLength)
            return $"the shared password (GameServer:Password) has {password.Length} characters; it needs at least " +
                   $"{MinPasswordLength}: " + MakePassword + ", and give the same to the game (ServerPassword)";
        return null;
    }

    internal static string? AccountLimitProblem(GameServerOptions options)
    {
        if (options.AccountsPerMinute < 1)
            return $"GameServer:AccountsPerMinute is {options.AccountsPerMinute}; it must be at least 1";
        if (options.AccountBurst < 1)
            return $"GameServer:AccountBurst is {options.AccountBurst}; it must be at least 1";
        foreach (var proxy in options.TrustedProxies ?? [])
            if (!System.Net.IPAddress.TryParse(proxy?.Trim(), out _))
                return $"GameServer:TrustedProxies holds \"{proxy}\", which is not an IP address";
        return null;
    }

    /// <summary>Creates or migrates the database and pays what an older server left unpaid; call once before serving.</summary>
    public static async Task MigrateGameServerAsync(this IServiceProvider services, CancellationToken ct = default)
    {
        await services.GetRequiredService<GameStore>().MigrateAsync(ct);
        await services.GetRequiredService<TournamentService>().CloseOrphansAsync(services.GetRequiredService<TimeProvider>().GetUtcNow(), ct);
    }

    /// <summary>Maps the form endpoints under /app/tamrin4/ and the probe page.</summary>
    public static IEndpointRouteBuilder MapGameServer(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(ProbePath, () => Results.Text(
            "<!DOCTYPE html><html><head><title>ok</title></head><body>ok</body></html>", "text/html"));
        var group = routes.MapGroup(BasePath.TrimEnd('/'));
        AccountEndpoints.Map(group);
        ReportEndpoints.Map(group);
        RemoteEndpoints.Map(group);
        TournamentEndpoints.Map(group);
        CodeEndpoints.Map(group);
        LogEndpoints.Map(group);
        GraphEndpoints.Map(routes);
        return routes;
    }

    /// <summary>
    /// The framework's loggers that write a request's line or raw head: a /graph request's query may carry
    /// an access token, and its head the Bearer header.
    /// </summary>
    internal static readonly string[] RequestLineCategories =
        ["Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Server.Kestrel.BadRequests"];

    /// <summary>
    /// Keeps those loggers below Warning (where they write no request line) for every provider, whatever
    /// the configuration asks: a rule naming the whole category for each provider a rule names is the most
    /// specific there is, and the last added wins among equals.
    /// </summary>
    internal static void KeepRequestLinesOutOfLogs(LoggerFilterOptions o)
    {
        var providers = o.Rules.Select(r => r.ProviderName).Append(null).Distinct().ToList();
        foreach (var category in RequestLineCategories)
            foreach (var provider in providers)
                o.Rules.Add(new LoggerFilterRule(provider, category, LogLevel.Warning, null));
    }

    /// <summary>
    /// Builds the web host of both the standalone server (serve) and the embedded one: Kestrel with the
    /// shared limits, the stores and the endpoints. <paramref name="configure"/> adds what differs between
    /// them (configuration, logging, where to listen, a clock) before the services are registered.
    /// </summary>
    internal static WebApplication BuildWebHost(GameServerOptions options, Action<WebApplicationBuilder> configure,
        string? contentRoot = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerHosting).Assembly.GetName().Name,
            ContentRootPath = contentRoot,
        });
        // The settings are checked by AddGameServer below, before anything is built.
        var fileLimit = GameServerOptions.OpenFileLimit();
        // Before configure, which adds the embedded server's address: endpoint defaults reach only the
        // addresses added after them.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // Each connection holds a file descriptor: with no cap, a flood of idle connections runs the process
            // out of them and the runtime aborts. Over the cap a connection is closed as soon as it is accepted,
            // and the short timeouts free the idle ones, so a flood is refused while it lasts and no longer.
            var cap = new ConnectionCap(options.ConnectionCap(fileLimit), k.ApplicationServices);
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => cap.OnConnectionAsync(connection, next)));
            // Kestrel's own cap stands behind ours (it logs a line per connection refused).
            k.Limits.MaxConcurrentConnections = cap.Max + 64;
            // No endpoint upgrades a connection; an upgraded one would no longer count against the cap.
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.RequestHeadersSeconds);
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond,
                TimeSpan.FromSeconds(options.BodyGraceSeconds));
        });
        configure(builder);
        builder.Services.AddGameServer(options);
        builder.Services.PostConfigure<LoggerFilterOptions>(KeepRequestLinesOutOfLogs);
        var app = builder.Build();
        app.UseGraphPaths();
        app.UseRouting();
        app.MapGameServer();
        return app;
    }
}
