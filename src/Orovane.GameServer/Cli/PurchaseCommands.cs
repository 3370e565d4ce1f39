/*
 * Builds the purchases group, whose list command prints the purchase reports held in the store's
 * logs as one table. Its options are checked before WithStore opens the database, so a wrong value
 * costs no query. A filter left out stays null and is handed on to the query that way.
 */
using System.CommandLine;
using System.Globalization;
using Orovane.GameServer.Endpoints;
using Command = System.CommandLine.Command;

namespace Orovane.GameServer.Cli;

/// <summary>purchases list: the purchase reports the games sent, completed and failed.</summary>
internal static class PurchaseCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        var player = new Option<long?>("--player") { Description = "only this player's purchases" };
        var transaction = new Option<string?>("--transaction") { Description = "only the report of this store transaction id" };
        var limit = new Option<int>("--limit") { Description = "how many, newest first", DefaultValueFactory = _ => 50 };
        var list = new Command("list", "list purchase reports, newest first") { player, transaction, limit };
        list.SetAction((parse, ct) =>
        {
            var n = parse.GetValue(limit);
            // Out of range is refused here, whereas players list clamps its limit.
            if (n is < 1 or > 10_000) return cli.FailAsync("purchases list: --limit must be 1 to 10000");
            var p = parse.GetValue(player);
            // A null does not match the pattern, so leaving out --player passes.
            if (p is < 1) return cli.FailAsync("purchases list: --player must be an account id above 0");
            var tx = parse.GetValue(transaction);
            // The null test separates an option left out, which is allowed, from an empty text,
            // which is refused.
            if (tx is not null && (tx.Length is 0 or > LogEndpoints.MaxTransactionId))
                return cli.FailAsync($"purchases list: --transaction must be 1 to {LogEndpoints.MaxTransactionId} characters");
            return cli.WithStore(parse, ct, async store =>
            {
                var rows = await store.Logs.ListPurchasesAsync(p, tx, n, ct);
                output.WriteLine($"{"TIME (UTC)",-19} {"PLAYER",8} {"STATE",6} {"KIND",-16} {"TIER",4} {"COINS",16} {"COUPON",-16} {"ADD %",6}  TRANSACTION");
                // The date format gives exactly 19 characters, the width of the TIME column, so it
                // needs no padding. The 0.## format drops trailing zeros: 12.50 prints as 12.5.
                foreach (var (_, logged, r) in rows)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{logged.UtcDateTime:yyyy-MM-dd HH:mm:ss} {r.PlayerId,8} {(r.Failed ? "FAILED" : "ok"),6} {Shown(r.Tipo),-16} {r.Tier,4} {r.Coins,16:0.##} {Shown(r.CouponName),-16} {r.CouponAdd,6:0.##}  {Shown(r.TransactionId)}"));
                // Printed under the header, and still a success with exit code 0.
                if (rows.Count == 0) output.WriteLine("no purchases");
                return 0;
            });
        });
        return new Command("purchases", "look at the purchases the games reported") { list };
    }

    /// <summary>An empty field as "-", so the columns stay readable.</summary>
    private static string Shown(string text) => text.Length == 0 ? "-" : text;
}
