/*
 * Shows and steers the tournaments straight from the store. Status asks a TournamentService for
 * the running tournament and adds the last prizes paid. Config and bots share one pattern: read
 * the stored TournamentConfig, copy it with the given options changed, let TournamentRules check
 * the whole copy, save it, and print the settings now in force; without options they only print.
 * End moves the running tournament's end to now and leaves the payment to a later request.
 */
using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Cli;

/// <summary>tournament status, tournament config, tournament bots, tournament end.</summary>
internal static class TournamentCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        var status = new Command("status", "the running tournament, its leaders and the last prizes paid");
        status.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            // The service is built by hand with a logger that discards everything, so its log
            // lines do not mix with the printed status.
            var v = await new TournamentService(store.Tournaments, NullLogger<TournamentService>.Instance).StatusAsync(cli.Now, ct);
            var t = v.Tournament;
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"running   #{t.Seq} {t.Name}"));
            // The clock is read again after StatusAsync, so the end may have just passed; Max then
            // shows 0 instead of a negative number. The cast drops fractions: 59.9 seconds left is
            // shown as 59.
            output.WriteLine(string.Create(inv, $"ends      {t.Ends:yyyy-MM-dd HH:mm:ss} UTC ({Math.Max(0, (int)(t.Ends - cli.Now).TotalSeconds)} s left)"));
            output.WriteLine(string.Create(inv, $"players   {v.Players}"));
            output.WriteLine(string.Create(inv, $"pool      {v.Pool}"));
            output.WriteLine($"next      {v.NextName}, then {v.AfterNextName}");
            // Rows without a positive player id are not printed. The prize is worked out from the
            // current pool and the running tournament's own percentages, not from the stored
            // settings, which may already have been changed for the next one.
            foreach (var r in v.Rows.Where(r => r.PlayerId > 0))
                output.WriteLine(string.Create(inv, $"  #{r.Position,-4} {r.Name,-24} {r.Points,14:0.##}  prize {TournamentRules.Prize(v.Pool, t.PrizePercents, r.Position)}{(r.Simulated ? "  (simulated)" : "")}"));
            var results = await store.Tournaments.LastResultsAsync(10, ct);
            if (results.Count > 0) output.WriteLine("last prizes");
            foreach (var r in results)
                output.WriteLine(string.Create(inv, $"  tournament {r.TournamentId} #{r.Position} player {r.PlayerId}{(r.Simulated ? " (simulated)" : "")}: {r.Prize} coins ({r.Points:0.##} points)"));
            return 0;
        }));

        var minutes = new Option<int?>("--minutes") { Description = "length of each tournament" };
        var names = new Option<string?>("--names") { Description = "tournament names, separated by ','" };
        var basePool = new Option<long?>("--base-pool") { Description = "pool before any player joins" };
        var perPlayer = new Option<long?>("--per-player") { Description = "pool added for each player" };
        var prizes = new Option<string?>("--prizes") { Description = "percent of the pool per position, separated by ','" };
        // The options are nullable so that one left out (null) differs from one given as 0:
        // "--minutes 0" reaches the validity check instead of being ignored.
        var config = new Command("config", "show or change the tournament settings (they apply from the next tournament)")
            { minutes, names, basePool, perPlayer, prizes };
        config.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            var c = await store.Tournaments.GetConfigAsync(ct);
            // Each "with" below makes a new object, so a changed reference later tells that at
            // least one option was given, even if its value equals the stored one.
            var changed = c;
            if (parse.GetValue(minutes) is { } m) changed = changed with { Minutes = m };
            // Blanks around a name are removed but empty names are kept, so "A, B," gives "A", "B"
            // and "", and IsValid judges the list as it was typed.
            if (parse.GetValue(names) is { } n)
                changed = changed with { Names = n.Split(',').Select(x => x.Trim()).ToArray() };
            if (parse.GetValue(basePool) is { } b) changed = changed with { BasePool = b };
            if (parse.GetValue(perPlayer) is { } pp) changed = changed with { PoolPerPlayer = pp };
            if (parse.GetValue(prizes) is { } pz)
            {
                // NumberStyles.None accepts digits only. A part that does not parse becomes -1
                // rather than being skipped, so the later percentages keep their positions:
                // "50,x,20" gives 50, -1, 20 for IsValid to judge.
                var parts = pz.Split(',').Select(x => int.TryParse(x.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1).ToArray();
                changed = changed with { PrizePercents = parts };
            }
            if (!ReferenceEquals(changed, c))
            {
                // The options are checked together, after all of them are applied, so one bad
                // value means that none of them is saved.
                if (!TournamentRules.IsValid(changed, out var problem)) return cli.Fail("tournament config: " + problem);
                await store.Tournaments.SetConfigAsync(changed, ct);
                // The lines below print c, so it must now be the saved settings.
                c = changed;
            }
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"minutes     {c.Minutes}"));
            output.WriteLine($"names       {string.Join(",", c.Names)}");
            output.WriteLine(string.Create(inv, $"base pool   {c.BasePool}"));
            output.WriteLine(string.Create(inv, $"per player  {c.PoolPerPlayer}"));
            output.WriteLine($"prizes      {string.Join(",", c.PrizePercents)}");
            output.WriteLine(string.Create(inv, $"rivals      {c.Rivals}"));
            return 0;
        }));

        var count = new Option<int?>("--count") { Description = "how many simulated rivals take part (0 switches them off)" };
        var bots = new Command("bots", "show or set the simulated rivals; a change applies to the running tournament at once") { count };
        bots.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            var c = await store.Tournaments.GetConfigAsync(ct);
            if (parse.GetValue(count) is { } n)
            {
                // The count and its start time are replaced together, because a change takes
                // effect in the running tournament from that moment. Giving the same count again
                // still moves the time.
                var changed = c with { Rivals = n, RivalsSince = cli.Now.ToUnixTimeSeconds() };
                if (!TournamentRules.IsValid(changed, out var problem)) return cli.Fail("tournament bots: " + problem);
                await store.Tournaments.SetConfigAsync(changed, ct);
                c = changed;
            }
            var inv = CultureInfo.InvariantCulture;
            // Switching off does not remove rivals already ranked, so the text says so; with any
            // other count it shows the joining window and the time of the last change.
            output.WriteLine(c.Rivals == 0
                ? "simulated rivals off (those already in the running tournament stay in its ranking)"
                : string.Create(inv, $"simulated rivals {c.Rivals}, joining over the first {Rivals.JoinWindow:P0} of a tournament, " +
                                     $"since {DateTimeOffset.FromUnixTimeSeconds(c.RivalsSince):yyyy-MM-dd HH:mm:ss} UTC"));
            return 0;
        }));

        var end = new Command("end", "end the running tournament now; the next request pays it");
        end.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            // Finding nothing to end is reported as text, not as a failure; the exit code is 0 in
            // both cases.
            output.WriteLine(await store.Tournaments.EndNowAsync(cli.Now, ct) ? "tournament ends now" : "no running tournament to end");
            return 0;
        }));
        return new Command("tournament", "tournament status and settings") { status, config, bots, end };
    }
}
