/*
 * Builds the players group, which prints a table of accounts or the details of one account with
 * its waiting commands. Both actions run inside WithStore, fetch from the store and write plain
 * text to the shared output. Numbers and dates are formatted with the invariant culture, so the
 * text does not change with the machine's regional settings.
 */
using System.CommandLine;
using System.Globalization;
using PlayerKind = Orovane.GameServer.Storage.PlayerKind;

namespace Orovane.GameServer.Cli;

/// <summary>players list, players show: looking at accounts.</summary>
internal static class PlayerCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        var limit = new Option<int>("--limit") { Description = "how many, most recently seen first", DefaultValueFactory = _ => 50 };
        var banned = new Option<bool>("--banned") { Description = "only banned players" };
        var simulated = new Option<bool>("--simulated") { Description = "only the simulated tournament rivals" };
        var people = new Option<bool>("--people") { Description = "only people (no simulated rivals)" };
        var list = new Command("list", "list players; simulated tournament rivals are marked CPU") { limit, banned, simulated, people };
        list.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            // Has to come before the kind is chosen: the next line tests --simulated first and
            // would silently ignore --people if both were given.
            if (parse.GetValue(simulated) && parse.GetValue(people)) return cli.Fail("players list: --simulated and --people exclude each other");
            var kind = parse.GetValue(simulated) ? PlayerKind.Simulated : parse.GetValue(people) ? PlayerKind.People : PlayerKind.All;
            // A limit out of range is moved to the nearest bound, not refused: 0 asks for one
            // player and 50000 for 10000. The ban filter is passed separately from the kind, so
            // --banned combines with either.
            var players = await store.Players.ListPlayersAsync(Math.Clamp(parse.GetValue(limit), 1, 10_000), parse.GetValue(banned), kind, ct);
            // The column widths repeat those of the rows below and must change with them. The name
            // comes last because its length varies and would push later columns out of line.
            output.WriteLine($"{"ID",8} {"APP",3} {"BALANCE",16} {"LEVEL",5} {"SPINS",8} {"BANNED",6} {"KIND",6}  LAST SEEN            NAME");
            foreach (var p in players)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{p.Id,8} {p.AppId,3} {p.Balance,16} {p.Level,5} {p.Spins,8} {(p.Banned ? "yes" : "no"),6} {(p.Simulated ? "CPU" : "person"),6}  {p.LastSeen:yyyy-MM-dd HH:mm:ss}  {p.FacebookName}"));
            return 0;
        }));

        var id = CliContext.PlayerArgument();
        var show = new Command("show", "show one player and the commands waiting for it") { id };
        show.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            var p = await store.Players.GetPlayerAsync(parse.GetValue(id), ct);
            // An unknown id ends here with exit code 2, so the lines below can rely on an account.
            if (p is null) return cli.Fail($"no player {parse.GetValue(id)}");
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"id            {p.Id}"));
            // The slot is printed only for a simulated rival; for a person the line is left out
            // altogether.
            if (p.Simulated)
                output.WriteLine(string.Create(inv, $"simulated     yes: CPU tournament rival, slot {p.SimulatedSlot}"));
            output.WriteLine(string.Create(inv, $"theme         {p.AppId}"));
            output.WriteLine(string.Create(inv, $"created       {p.Created:yyyy-MM-dd HH:mm:ss}"));
            output.WriteLine(string.Create(inv, $"last seen     {p.LastSeen:yyyy-MM-dd HH:mm:ss}"));
            output.WriteLine(string.Create(inv, $"balance       {p.Balance}"));
            output.WriteLine(string.Create(inv, $"level         {p.Level}"));
            output.WriteLine(string.Create(inv, $"spins         {p.Spins}"));
            output.WriteLine($"country       {p.Country}");
            output.WriteLine($"market        {p.Market}");
            // Shows only whether a push id is stored, not the id itself.
            output.WriteLine($"push id       {(p.PushId.Length > 0 ? "set" : "none")}");
            // Empty fields leave nothing but spaces behind, which TrimEnd removes; with all three
            // empty only the label remains.
            output.WriteLine($"social        {p.FacebookName} {p.FacebookId} {p.FacebookEmail}".TrimEnd());
            output.WriteLine($"login reward  {(p.FacebookRewarded ? "given" : "not yet")}");
            output.WriteLine($"banned        {(p.Banned ? "yes" : "no")}");
            var pending = await store.Queue.PendingAsync(p.Id, ct);
            // Counts queued groups, not single commands: a group of two commands adds 1 here and
            // prints below as one line holding both key=value pairs.
            output.WriteLine(string.Create(inv, $"queued        {pending.Count}"));
            foreach (var g in pending)
                output.WriteLine("  " + string.Join("  ", g.Commands.Select(c => $"{c.Key}={c.Value}")));
            return 0;
        }));

        return new Command("players", "look at players") { list, show };
    }
}
