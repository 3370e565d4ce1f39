/*
 * Runs the game server until it shuts down and turns the expected start-up failures into a
 * command-line error. The settings are checked first, then the host is built, the database is
 * migrated, and only then does the server take requests. The configuration read from the command
 * line feeds both the options and the host, so the two agree.
 */
using System.CommandLine;

namespace Orovane.GameServer.Cli;

/// <summary>serve: the game server as a process of its own.</summary>
internal static class ServeCommand
{
    public static Command Build(CliContext cli)
    {
        var urls = new Option<string>("--urls")
        {
            Description = "addresses to listen on, separated by ';'",
            DefaultValueFactory = _ => "http://127.0.0.1:5080",
        };
        var cmd = new Command("serve", "run the game server") { urls };
        cmd.SetAction(async (parse, ct) =>
        {
            var config = cli.Configuration(parse);
            var options = CliContext.Options(config);
            if (GameServerHosting.SettingsProblem(options) is { } problem) return cli.Fail("serve: " + problem);

            await using var app = GameServerHosting.BuildWebHost(options, builder =>
            {
                builder.Configuration.AddConfiguration(config);
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
                builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
                // Empty parts are dropped, so a trailing ';' does not add a blank address.
                builder.WebHost.UseUrls(parse.GetValue(urls)!.Split(';', StringSplitOptions.RemoveEmptyEntries));
            }, AppContext.BaseDirectory);
            try
            {
                // Has to finish before RunAsync, or the first requests could meet a database whose
                // schema is not ready.
                await app.Services.MigrateGameServerAsync(ct);
                app.Logger.LogInformation("serving on {Database}", options.IsPostgres ? "PostgreSQL" : options.Database);
                await app.RunAsync();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException)
            {
                // Exceptions outside the filter's four kinds go on to the caller; the host is
                // disposed in both cases by the await using above.
                return cli.Fail("serve: " + CliContext.DatabaseProblem(options.Database, ex));
            }
            return 0;
        });
        return cmd;
    }
}
