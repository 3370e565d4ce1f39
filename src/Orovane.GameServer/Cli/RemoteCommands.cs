/*
 * Writes one operator setting to one theme or to all three, or prints what is stored. Build only
 * describes the commands; their actions run later, once a command line has been parsed. A set
 * checks its input before it opens the store, then saves the value with a version made from the
 * current time. RemoteEndpoints compares that version with the date text a game sends and returns
 * the theme's values when the two differ.
 */
using System.CommandLine;
using Orovane.GameServer.Endpoints;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Command = System.CommandLine.Command;

namespace Orovane.GameServer.Cli;

/// <summary>remote set, remote list: the remote configuration per theme.</summary>
internal static class RemoteCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        var app = new Option<string>("--app") { Description = "theme 0, 1, 2 or all", DefaultValueFactory = _ => "all" };
        var type = CliContext.TypeOption();
        var key = new Option<string>("--key") { Description = "the stored key the games write", Required = true };
        var value = new Option<string>("--value") { Description = "the value", Required = true };
        var set = new Command("set", "set a remote value; games with an older copy get it at their next start")
            { app, type, key, value };
        set.SetAction((parse, ct) =>
        {
            // The type is upper-cased before it is checked and stored, so either case may be
            // typed; key and value go on exactly as given.
            var (t, k, v) = (parse.GetValue(type)!.ToUpperInvariant(), parse.GetValue(key)!, parse.GetValue(value)!);
            if (CliContext.CheckSetting(t, k, v) is { } problem) return cli.FailAsync("remote set: " + problem);
            if (k == ReplyCommands.RemoteVersionKey)
                return cli.FailAsync($"remote set: {ReplyCommands.RemoteVersionKey} is the version and set by the server");
            if (ParseApps(parse.GetValue(app)!) is not { } apps) return cli.FailAsync("remote set: --app must be 0, 1, 2 or all");
            return cli.WithStore(parse, ct, async store =>
            {
                // Built once before the loop, so all chosen themes get the same version text. It
                // has to come from DateText: RemoteData compares versions character by character,
                // and another format would not match the text a game holds.
                var version = RemoteEndpoints.DateText(cli.Now);
                foreach (var a in apps) await store.Remote.SetRemoteAsync(new RemoteValue(a, t, k, v), version, ct);
                output.WriteLine($"{ReplyCommands.Stored(t, k)} set for theme {string.Join(", ", apps)}; version {version}");
                return 0;
            });
        });

        var list = new Command("list", "list remote values and their versions");
        list.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            foreach (var (a, version) in await store.Remote.RemoteVersionsAsync(ct))
            {
                output.WriteLine($"theme {a}: version {version}");
                foreach (var v in (await store.Remote.GetRemoteAsync(a, ct)).Values)
                    output.WriteLine($"  {ReplyCommands.Stored(v.Type, v.Key)} = {v.Value}");
            }
            return 0;
        }));
        return new Command("remote", "manage the remote configuration per theme") { set, list };
    }

    /// <summary>
    /// Null means a bad theme, which set reports before it opens the store. " ALL " is trimmed and
    /// lower-cased and gives 0, 1 and 2, while "3" or "0,1" gives null.
    /// </summary>
    private static int[]? ParseApps(string app) => app.Trim().ToLowerInvariant() switch
    {
        "all" => [0, 1, 2],
        "0" => [0],
        "1" => [1],
        "2" => [2],
        _ => null,
    };
}
