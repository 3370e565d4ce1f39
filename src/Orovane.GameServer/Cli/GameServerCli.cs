using System.CommandLine;

namespace Orovane.GameServer.Cli;

/// <summary>
/// The operator's command line. Every command but serve opens the configured database directly, so it
/// works beside running servers: what it queues reaches the player through whichever server the player
/// reports to next. Each group of commands is built in a file of its own; help is generated from their
/// option definitions.
/// </summary>
public static class GameServerCli
{
    public static Task<int> RunAsync(string[] args) => RunAsync(args, Console.Out, Console.Error, null);

    /// <summary>Runs a command line; <paramref name="settings"/> overrides configuration entries (tests).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error,
        IReadOnlyDictionary<string, string?>? settings, TimeProvider? time = null)
    {
        var cli = new CliContext(output, error, settings, time ?? TimeProvider.System);
        var parsed = Build(cli).Parse(args);
        return await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = error });
    }

    private static RootCommand Build(CliContext cli)
    {
        var root = new RootCommand("Orovane game server: serves the game's endpoints and manages its data");
        root.Options.Add(cli.Database);
        root.Subcommands.Add(ServeCommand.Build(cli));
        root.Subcommands.Add(PlayerCommands.Build(cli));
        foreach (var command in QueueCommands.Build(cli)) root.Subcommands.Add(command);
        root.Subcommands.Add(CodeCommands.Build(cli));
        root.Subcommands.Add(PurchaseCommands.Build(cli));
        root.Subcommands.Add(RemoteCommands.Build(cli));
        root.Subcommands.Add(TournamentCommands.Build(cli));
        root.Subcommands.Add(SocialCommands.Build(cli));
        return root;
    }
}
