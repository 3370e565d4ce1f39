/*
 * Builds the commands that act on a single player: gift and send queue something for the player,
 * while ban and unban change the account and tell the player of it. Each action first asks
 * RivalProblemAsync, inside WithStore, whether the player is a simulated rival, and stops if so.
 * It then makes its change in one store call, whose false result is reported as an unknown player.
 * The success line is written only after that call has returned true.
 */
using System.CommandLine;
using System.Globalization;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Command = System.CommandLine.Command;

namespace Orovane.GameServer.Cli;

/// <summary>gift, ban, unban, send: what reaches one player with its next report.</summary>
internal static class QueueCommands
{
    public static IEnumerable<Command> Build(CliContext cli) =>
        [Gift(cli), Ban(cli, "ban", true), Ban(cli, "unban", false), Send(cli)];

    /// <summary>A rival has no device and is no one's to reward or punish; null for anyone else.</summary>
    private static async Task<string?> RivalProblemAsync(GameStore store, string command, long player, CancellationToken ct) =>
        await store.Players.GetPlayerAsync(player, ct) is { Simulated: true }
            ? $"{command}: player {player} is a simulated tournament rival; nothing reaches it (see tournament bots)"
            : null;

    private static Command Gift(CliContext cli)
    {
        var id = CliContext.PlayerArgument();
        var coins = new Option<long>("--coins") { Description = "coins to give", Required = true };
        var text = new Option<string>("--text")
        {
            Description = "the message of the gift popup",
            DefaultValueFactory = _ => "A GIFT FROM THE OROVANE TEAM!",
        };
        var cmd = new Command("gift", "queue a gift of coins for a player's next report") { id, coins, text };
        cmd.SetAction((parse, ct) =>
        {
            var amount = parse.GetValue(coins);
            // Never null in practice, because the option's default factory supplies the text when
            // --text is left out; that default passes through the same check as a typed one.
            var message = parse.GetValue(text)!;
            if (amount is < 1 or > 1_000_000_000_000) return cli.FailAsync("gift: --coins must be 1 to 1000000000000");
            if (message.Length == 0 || !Values.IsText(message, 200))
                return cli.FailAsync("gift: --text must be 1 to 200 characters without quotes, backslashes or control characters");
            return cli.WithStore(parse, ct, async store =>
            {
                var player = parse.GetValue(id);
                // Must come before the enqueue, because a rival also has an account. An unknown id
                // gives no problem here and is caught by the false result of EnqueueAsync.
                if (await RivalProblemAsync(store, "gift", player, ct) is { } rival) return cli.Fail(rival);
                if (!await store.Queue.EnqueueAsync(player, Channel.Any, QueuedKind.Gift, ReplyCommands.Gift(message, amount),
                        cli.Now, ct))
                    return cli.Fail($"no player {player}");
                cli.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gift of {amount} coins queued for player {player}"));
                return 0;
            });
        });
        return cmd;
    }

    /// <summary>
    /// Serves both ban and unban: the name goes into the command and its refusals, while the flag
    /// picks the description, the state to store and the command that tells the player.
    /// </summary>
    private static Command Ban(CliContext cli, string name, bool banned)
    {
        var id = CliContext.PlayerArgument();
        var cmd = new Command(name, banned
            ? "ban a player: out of the tournament, told at its next report"
            : "lift a player's ban, told at its next report") { id };
        cmd.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            var player = parse.GetValue(id);
            if (await RivalProblemAsync(store, name, player, ct) is { } rival) return cli.Fail(rival);
            // The new state and the command announcing it go to the store in a single call, so
            // this code never asks for one without the other.
            if (!await store.Players.SetBannedAsync(player, banned, [ReplyCommands.Ban(banned)], cli.Now, ct))
                return cli.Fail($"no player {player}");
            cli.Output.WriteLine($"player {player} {(banned ? "banned" : "unbanned")}");
            return 0;
        }));
        return cmd;
    }

    private static Command Send(CliContext cli)
    {
        var id = CliContext.PlayerArgument();
        var type = CliContext.TypeOption();
        var key = new Option<string>("--key") { Description = "the stored key to write", Required = true };
        var value = new Option<string>("--value") { Description = "the value", Required = true };
        var cmd = new Command("send", "queue a stored-value change (PRE-type-key) for a player's next report")
            { id, type, key, value };
        cmd.SetAction((parse, ct) =>
        {
            // Only the type is put in upper case, so "int" is taken as INT; the key and the value
            // go on exactly as typed, for CheckSetting to judge.
            var (t, k, v) = (parse.GetValue(type)!.ToUpperInvariant(), parse.GetValue(key)!, parse.GetValue(value)!);
            // Needs no database, so a bad type, key or value is refused before the store is
            // opened.
            if (CliContext.CheckSetting(t, k, v) is { } problem) return cli.FailAsync("send: " + problem);
            // Built only once the type and key have passed the check. The same text is the key of
            // the queued command and appears in the success line.
            var stored = ReplyCommands.Stored(t, k);
            return cli.WithStore(parse, ct, async store =>
            {
                var player = parse.GetValue(id);
                if (await RivalProblemAsync(store, "send", player, ct) is { } rival) return cli.Fail(rival);
                // Storage.Command is written with its namespace because the alias at the top makes
                // plain Command mean the command-line class. One stored-value change is queued per
                // call, as a list of one.
                if (!await store.Queue.EnqueueAsync(player, Channel.Any, QueuedKind.Command, [new Storage.Command(stored, v)],
                        cli.Now, ct))
                    return cli.Fail($"no player {player}");
                cli.Output.WriteLine($"{stored} queued for player {player}");
                return 0;
            });
        });
        return cmd;
    }
}
