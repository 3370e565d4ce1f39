/*
 * Builds the codes group, whose three commands add, list and disable promo codes in the store.
 * Adding checks its arguments before WithStore opens the database, so refused input never touches
 * it. Adding and disabling both trim the code and put it in upper case, so an operator may type it
 * in either case. Listing works out each code's state at the moment it prints.
 */
using System.CommandLine;
using System.Globalization;
using Orovane.GameServer.Storage;
using Command = System.CommandLine.Command;

namespace Orovane.GameServer.Cli;

/// <summary>codes add, codes list, codes disable: promo codes.</summary>
internal static class CodeCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        var code = new Argument<string>("code") { Description = "the code players type (kept in upper case)" };
        var kind = new Option<string>("--kind") { Description = "ADD (a purchase coupon, percent) or COIN (coins)", Required = true };
        var value = new Option<long>("--value") { Description = "percent for ADD, coins for COIN", Required = true };
        var days = new Option<double?>("--days") { Description = "valid for this many days (default: no expiry)" };
        var maxUses = new Option<int>("--max-uses") { Description = "uses over all players (0: unlimited)", DefaultValueFactory = _ => 0 };
        var add = new Command("add", "add a promo code") { code, kind, value, days, maxUses };
        add.SetAction((parse, ct) =>
        {
            // Normalised before the checks, so the length limit and the stored code both use the
            // final form: " spring-5 " becomes SPRING-5.
            var c = parse.GetValue(code)!.Trim().ToUpperInvariant();
            // Enum.TryParse ignores case here but also accepts any number that fits, so IsDefined
            // is needed to refuse a number that has no named kind.
            if (!Enum.TryParse<CodeKind>(parse.GetValue(kind), true, out var k) || !Enum.IsDefined(k))
                return cli.FailAsync("codes add: --kind must be ADD or COIN");
            if (c.Length is 0 or > 32 || !c.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-'))
                return cli.FailAsync("codes add: the code must be 1 to 32 letters, digits, '-' or '_'");
            var v = parse.GetValue(value);
            // The range depends on the kind: 5000 is refused as a percentage for ADD but accepted
            // as coins for COIN.
            if (k == CodeKind.ADD ? v is < 1 or > 1000 : v is < 1 or > int.MaxValue)
                return cli.FailAsync("codes add: --value must be 1 to 1000 for ADD, 1 to 2147483647 for COIN");
            var d = parse.GetValue(days);
            // A null matches neither pattern, so leaving out --days passes. Fractions are allowed:
            // 0.5 gives a code valid for twelve hours.
            if (d is <= 0 or > 3650) return cli.FailAsync("codes add: --days must be above 0 and at most 3650");
            var uses = parse.GetValue(maxUses);
            if (uses < 0) return cli.FailAsync("codes add: --max-uses must be 0 or more");
            return cli.WithStore(parse, ct, async store =>
            {
                // Counted from the context's clock when the code is added; without --days the
                // expiry stays null, which the list shows as "never".
                var expires = d is { } dd ? cli.Now.AddDays(dd) : (DateTimeOffset?)null;
                if (!await store.Codes.AddCodeAsync(new PromoCode(c, k, v, expires, uses, 0, false), ct))
                    return cli.Fail($"codes add: {c} exists already");
                output.WriteLine($"code {c} added");
                return 0;
            });
        });

        var list = new Command("list", "list promo codes");
        list.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            output.WriteLine($"{"CODE",-32} {"KIND",4} {"VALUE",10} {"USES",11}  {"STATE",8}  EXPIRES");
            foreach (var c in await store.Codes.ListCodesAsync(ct))
            {
                // Disabled is tested first, so a code both disabled and expired shows as disabled.
                // Comparing a null expiry gives false, which leaves a code without one active; a
                // code whose expiry equals the current time is already expired.
                var state = c.Disabled ? "disabled" : c.Expires <= cli.Now ? "expired" : "active";
                // A limit of 0 means unlimited, so only the count is shown: 7 without a limit,
                // 7/100 with one. The state above does not look at the uses.
                var uses = c.MaxUses == 0 ? $"{c.Uses}" : $"{c.Uses}/{c.MaxUses}";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{c.Code,-32} {c.Kind,4} {c.Value,10} {uses,11}  {state,8}  {(c.Expires is { } e ? e.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "never")}"));
            }
            return 0;
        }));

        var disableCode = new Argument<string>("code") { Description = "the code to disable" };
        var disable = new Command("disable", "stop a promo code from being accepted") { disableCode };
        disable.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            // Must match the form in which codes add stores the code, or the lookup would miss it.
            var c = parse.GetValue(disableCode)!.Trim().ToUpperInvariant();
            if (!await store.Codes.DisableCodeAsync(c, ct)) return cli.Fail($"codes disable: no code {c}");
            output.WriteLine($"code {c} disabled");
            return 0;
        }));
        return new Command("codes", "manage promo codes") { add, list, disable };
    }
}
