using System.CommandLine;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Orovane.GameServer.Endpoints;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;
using Command = System.CommandLine.Command;
using ReplyCommand = Orovane.GameServer.Storage.Command;

namespace Orovane.GameServer.Cli;

/// <summary>
/// The operator's command line. Every command but serve opens the configured database directly, so it
/// works beside running servers: what it queues reaches the player through whichever server the player
/// reports to next.
/// </summary>
public static class GameServerCli
{
    public static Task<int> RunAsync(string[] args) => RunAsync(args, Console.Out, Console.Error, null);

    /// <summary>Runs a command line; <paramref name="settings"/> overrides configuration entries (tests).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error,
        IReadOnlyDictionary<string, string?>? settings, TimeProvider? time = null)
    {
        var cli = new Context(output, error, settings, time ?? TimeProvider.System);
        var root = cli.Build();
        var parsed = root.Parse(args);
        return await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = error });
    }

    private sealed class Context(TextWriter output, TextWriter error, IReadOnlyDictionary<string, string?>? settings,
        TimeProvider time)
    {
        private readonly Option<string?> _database = new("--database")
        {
            Description = "SQLite file or PostgreSQL connection string (default: the setting GameServer:Database)",
            Recursive = true,
        };

        public RootCommand Build()
        {
            var root = new RootCommand("Orovane game server: serves the game's endpoints and manages its data");
            root.Options.Add(_database);
            root.Subcommands.Add(Serve());
            root.Subcommands.Add(Players());
            root.Subcommands.Add(Gift());
            root.Subcommands.Add(Ban("ban", true));
            root.Subcommands.Add(Ban("unban", false));
            root.Subcommands.Add(Send());
            root.Subcommands.Add(Codes());
            root.Subcommands.Add(Remote());
            root.Subcommands.Add(TournamentCommand());
            return root;
        }

        // ------------------------------------------------------------ settings and store

        private IConfiguration Configuration(ParseResult parse, string[]? extraArgs = null)
        {
            var b = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
                .AddEnvironmentVariables();
            if (settings is not null) b.AddInMemoryCollection(settings);
            if (parse.GetValue(_database) is { Length: > 0 } db)
                b.AddInMemoryCollection([new KeyValuePair<string, string?>("GameServer:Database", db)]);
            if (extraArgs is not null) b.AddCommandLine(extraArgs);
            return b.Build();
        }

        private GameServerOptions Options(ParseResult parse)
        {
            var o = new GameServerOptions();
            Configuration(parse).GetSection(GameServerOptions.Section).Bind(o);
            return o;
        }

        private async Task<int> WithStore(ParseResult parse, CancellationToken ct, Func<IGameStore, Task<int>> work)
        {
            await using var store = GameStoreFactory.Create(Options(parse).Database, NullLoggerFactory.Instance);
            await store.MigrateAsync(ct);
            return await work(store);
        }

        private int Fail(string message)
        {
            error.WriteLine(message);
            return 2;
        }

        private DateTimeOffset Now => time.GetUtcNow();

        private static Argument<long> PlayerArgument() => new("player") { Description = "the player's account id" };

        // ------------------------------------------------------------ serve

        private Command Serve()
        {
            var urls = new Option<string>("--urls")
            {
                Description = "addresses to listen on, separated by ';'",
                DefaultValueFactory = _ => "http://127.0.0.1:5080",
            };
            var cmd = new Command("serve", "run the game server") { urls };
            cmd.SetAction(async (parse, ct) =>
            {
                var config = Configuration(parse);
                var options = new GameServerOptions();
                config.GetSection(GameServerOptions.Section).Bind(options);
                if (string.IsNullOrEmpty(options.Password))
                    return Fail("serve: the shared password is not set. Give it as GameServer:Password in " +
                                "appsettings.json or in the environment variable GameServer__Password.");

                var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
                {
                    ApplicationName = typeof(GameServerCli).Assembly.GetName().Name,
                    ContentRootPath = AppContext.BaseDirectory,
                });
                builder.Configuration.AddConfiguration(config);
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
                builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
                GameServerHosting.ConfigureKestrel(builder, options);
                builder.WebHost.UseUrls(parse.GetValue(urls)!.Split(';', StringSplitOptions.RemoveEmptyEntries));
                builder.Services.AddGameServer(options);
                await using var app = builder.Build();
                app.MapGameServer();
                try
                {
                    await app.Services.MigrateGameServerAsync(ct);
                    app.Logger.LogInformation("serving on {Database}", options.IsPostgres ? "PostgreSQL" : options.Database);
                    await app.RunAsync();
                }
                catch (Exception ex) when (ex is IOException or System.Data.Common.DbException or InvalidOperationException)
                {
                    return Fail("serve: " + ex.Message);
                }
                return 0;
            });
            return cmd;
        }

        // ------------------------------------------------------------ players

        private Command Players()
        {
            var limit = new Option<int>("--limit") { Description = "how many, most recently seen first", DefaultValueFactory = _ => 50 };
            var banned = new Option<bool>("--banned") { Description = "only banned players" };
            var list = new Command("list", "list players") { limit, banned };
            list.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var players = await store.ListPlayersAsync(Math.Clamp(parse.GetValue(limit), 1, 10_000), parse.GetValue(banned), ct);
                output.WriteLine($"{"ID",8} {"APP",3} {"BALANCE",16} {"LEVEL",5} {"SPINS",8} {"BANNED",6}  LAST SEEN            NAME");
                foreach (var p in players)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{p.Id,8} {p.AppId,3} {p.Balance,16} {p.Level,5} {p.Spins,8} {(p.Banned ? "yes" : "no"),6}  {p.LastSeen:yyyy-MM-dd HH:mm:ss}  {p.FacebookName}"));
                return 0;
            }));

            var id = PlayerArgument();
            var show = new Command("show", "show one player and the commands waiting for it") { id };
            show.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var p = await store.GetPlayerAsync(parse.GetValue(id), ct);
                if (p is null) return Fail($"no player {parse.GetValue(id)}");
                var inv = CultureInfo.InvariantCulture;
                output.WriteLine(string.Create(inv, $"id            {p.Id}"));
                output.WriteLine(string.Create(inv, $"theme         {p.AppId}"));
                output.WriteLine(string.Create(inv, $"created       {p.Created:yyyy-MM-dd HH:mm:ss}"));
                output.WriteLine(string.Create(inv, $"last seen     {p.LastSeen:yyyy-MM-dd HH:mm:ss}"));
                output.WriteLine(string.Create(inv, $"balance       {p.Balance}"));
                output.WriteLine(string.Create(inv, $"level         {p.Level}"));
                output.WriteLine(string.Create(inv, $"spins         {p.Spins}"));
                output.WriteLine($"country       {p.Country}");
                output.WriteLine($"market        {p.Market}");
                output.WriteLine($"push id       {(p.PushId.Length > 0 ? "set" : "none")}");
                output.WriteLine($"social        {p.FacebookName} {p.FacebookId} {p.FacebookEmail}".TrimEnd());
                output.WriteLine($"login reward  {(p.FacebookRewarded ? "given" : "not yet")}");
                output.WriteLine($"banned        {(p.Banned ? "yes" : "no")}");
                var pending = await store.PendingAsync(p.Id, ct);
                output.WriteLine(string.Create(inv, $"queued        {pending.Count}"));
                foreach (var g in pending)
                    output.WriteLine("  " + string.Join("  ", g.Commands.Select(c => $"{c.Key}={c.Value}")));
                return 0;
            }));

            return new Command("players", "look at players") { list, show };
        }

        // ------------------------------------------------------------ gifts, bans, settings

        private Command Gift()
        {
            var id = PlayerArgument();
            var coins = new Option<long>("--coins") { Description = "coins to give", Required = true };
            var text = new Option<string>("--text")
            {
                Description = "the message of the gift popup", DefaultValueFactory = _ => "A GIFT FROM THE OROVANE TEAM!",
            };
            var cmd = new Command("gift", "queue a gift of coins for a player's next report") { id, coins, text };
            cmd.SetAction((parse, ct) =>
            {
                var amount = parse.GetValue(coins);
                var message = parse.GetValue(text)!;
                if (amount is < 1 or > 1_000_000_000_000) return Task.FromResult(Fail("gift: --coins must be 1 to 1000000000000"));
                if (message.Length == 0 || !Values.IsText(message, 200))
                    return Task.FromResult(Fail("gift: --text must be 1 to 200 characters without quotes, backslashes or control characters"));
                return WithStore(parse, ct, async store =>
                {
                    var player = parse.GetValue(id);
                    var ok = await store.EnqueueAsync(player, Channel.Any, QueuedKind.Gift,
                    [
                        new ReplyCommand("REGALO-TEXTO", message),
                        new ReplyCommand("REGALO-VARIABLE", amount.ToString(CultureInfo.InvariantCulture)),
                        new ReplyCommand("REGALO-OK", "1"),
                    ], Now, ct);
                    if (!ok) return Fail($"no player {player}");
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gift of {amount} coins queued for player {player}"));
                    return 0;
                });
            });
            return cmd;
        }

        private Command Ban(string name, bool banned)
        {
            var id = PlayerArgument();
            var cmd = new Command(name, banned
                ? "ban a player: out of the tournament, told at its next report"
                : "lift a player's ban, told at its next report") { id };
            cmd.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var player = parse.GetValue(id);
                if (!await store.SetBannedAsync(player, banned, Now, ct)) return Fail($"no player {player}");
                output.WriteLine($"player {player} {(banned ? "banned" : "unbanned")}");
                return 0;
            }));
            return cmd;
        }

        private static Option<string> TypeOption() => new("--type")
        {
            Description = "STRING, INT, LONG, FLOAT, DATE or BOOL", Required = true,
        };

        private Command Send()
        {
            var id = PlayerArgument();
            var type = TypeOption();
            var key = new Option<string>("--key") { Description = "the stored key to write", Required = true };
            var value = new Option<string>("--value") { Description = "the value", Required = true };
            var cmd = new Command("send", "queue a stored-value change (PRE-type-key) for a player's next report")
                { id, type, key, value };
            cmd.SetAction((parse, ct) =>
            {
                var (t, k, v) = (parse.GetValue(type)!.ToUpperInvariant(), parse.GetValue(key)!, parse.GetValue(value)!);
                if (CheckSetting(t, k, v) is { } problem) return Task.FromResult(Fail("send: " + problem));
                return WithStore(parse, ct, async store =>
                {
                    var player = parse.GetValue(id);
                    if (!await store.EnqueueAsync(player, Channel.Any, QueuedKind.Command, [new ReplyCommand($"PRE-{t}-{k}", v)], Now, ct))
                        return Fail($"no player {player}");
                    output.WriteLine($"PRE-{t}-{k} queued for player {player}");
                    return 0;
                });
            });
            return cmd;
        }

        private static string? CheckSetting(string type, string key, string value)
        {
            if (!Values.Types.Contains(type)) return "--type must be one of " + string.Join(", ", Values.Types);
            if (!Values.IsKey(key)) return "--key must be upper-case letters, digits and '_' (at most 64)";
            if (!Values.Fits(type, value)) return $"--value is not a valid {type} value";
            return null;
        }

        // ------------------------------------------------------------ promo codes

        private Command Codes()
        {
            var code = new Argument<string>("code") { Description = "the code players type (kept in upper case)" };
            var kind = new Option<string>("--kind") { Description = "ADD (a purchase coupon, percent) or COIN (coins)", Required = true };
            var value = new Option<long>("--value") { Description = "percent for ADD, coins for COIN", Required = true };
            var days = new Option<double?>("--days") { Description = "valid for this many days (default: no expiry)" };
            var maxUses = new Option<int>("--max-uses") { Description = "uses over all players (0: unlimited)", DefaultValueFactory = _ => 0 };
            var add = new Command("add", "add a promo code") { code, kind, value, days, maxUses };
            add.SetAction((parse, ct) =>
            {
                var c = parse.GetValue(code)!.Trim().ToUpperInvariant();
                if (!Enum.TryParse<CodeKind>(parse.GetValue(kind), true, out var k) || !Enum.IsDefined(k))
                    return Task.FromResult(Fail("codes add: --kind must be ADD or COIN"));
                if (c.Length is 0 or > 32 || !c.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-'))
                    return Task.FromResult(Fail("codes add: the code must be 1 to 32 letters, digits, '-' or '_'"));
                var v = parse.GetValue(value);
                if (k == CodeKind.ADD ? v is < 1 or > 1000 : v is < 1 or > int.MaxValue)
                    return Task.FromResult(Fail("codes add: --value must be 1 to 1000 for ADD, 1 to 2147483647 for COIN"));
                var d = parse.GetValue(days);
                if (d is <= 0 or > 3650) return Task.FromResult(Fail("codes add: --days must be above 0 and at most 3650"));
                var uses = parse.GetValue(maxUses);
                if (uses < 0) return Task.FromResult(Fail("codes add: --max-uses must be 0 or more"));
                return WithStore(parse, ct, async store =>
                {
                    var expires = d is { } dd ? Now.AddDays(dd) : (DateTimeOffset?)null;
                    if (!await store.AddCodeAsync(new PromoCode(c, k, v, expires, uses, 0, false), ct))
                        return Fail($"codes add: {c} exists already");
                    output.WriteLine($"code {c} added");
                    return 0;
                });
            });

            var list = new Command("list", "list promo codes");
            list.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                output.WriteLine($"{"CODE",-32} {"KIND",4} {"VALUE",10} {"USES",11}  {"STATE",8}  EXPIRES");
                foreach (var c in await store.ListCodesAsync(ct))
                {
                    var state = c.Disabled ? "disabled" : c.Expires <= Now ? "expired" : "active";
                    var uses = c.MaxUses == 0 ? $"{c.Uses}" : $"{c.Uses}/{c.MaxUses}";
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{c.Code,-32} {c.Kind,4} {c.Value,10} {uses,11}  {state,8}  {(c.Expires is { } e ? e.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "never")}"));
                }
                return 0;
            }));

            var disableCode = new Argument<string>("code") { Description = "the code to disable" };
            var disable = new Command("disable", "stop a promo code from being accepted") { disableCode };
            disable.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var c = parse.GetValue(disableCode)!.Trim().ToUpperInvariant();
                if (!await store.DisableCodeAsync(c, ct)) return Fail($"codes disable: no code {c}");
                output.WriteLine($"code {c} disabled");
                return 0;
            }));
            return new Command("codes", "manage promo codes") { add, list, disable };
        }

        // ------------------------------------------------------------ remote configuration

        private Command Remote()
        {
            var app = new Option<string>("--app") { Description = "theme 0, 1, 2 or all", DefaultValueFactory = _ => "all" };
            var type = TypeOption();
            var key = new Option<string>("--key") { Description = "the stored key the games write", Required = true };
            var value = new Option<string>("--value") { Description = "the value", Required = true };
            var set = new Command("set", "set a remote value; games with an older copy get it at their next start")
                { app, type, key, value };
            set.SetAction((parse, ct) =>
            {
                var (t, k, v) = (parse.GetValue(type)!.ToUpperInvariant(), parse.GetValue(key)!, parse.GetValue(value)!);
                if (CheckSetting(t, k, v) is { } problem) return Task.FromResult(Fail("remote set: " + problem));
                if (k == "REMOTE_FECHA") return Task.FromResult(Fail("remote set: REMOTE_FECHA is the version and set by the server"));
                if (ParseApps(parse.GetValue(app)!) is not { } apps) return Task.FromResult(Fail("remote set: --app must be 0, 1, 2 or all"));
                return WithStore(parse, ct, async store =>
                {
                    var version = RemoteEndpoints.DateText(Now);
                    foreach (var a in apps) await store.SetRemoteAsync(new RemoteValue(a, t, k, v), version, ct);
                    output.WriteLine($"PRE-{t}-{k} set for theme {string.Join(", ", apps)}; version {version}");
                    return 0;
                });
            });

            var list = new Command("list", "list remote values and their versions");
            list.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                foreach (var (a, version) in await store.RemoteVersionsAsync(ct))
                {
                    output.WriteLine($"theme {a}: version {version}");
                    foreach (var v in (await store.GetRemoteAsync(a, ct)).Values)
                        output.WriteLine($"  PRE-{v.Type}-{v.Key} = {v.Value}");
                }
                return 0;
            }));
            return new Command("remote", "manage the remote configuration per theme") { set, list };
        }

        private static int[]? ParseApps(string app) => app.Trim().ToLowerInvariant() switch
        {
            "all" => [0, 1, 2],
            "0" => [0],
            "1" => [1],
            "2" => [2],
            _ => null,
        };

        // ------------------------------------------------------------ tournaments

        private Command TournamentCommand()
        {
            var status = new Command("status", "the running tournament, its leaders and the last prizes paid");
            status.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var v = await store.TournamentStatusAsync(Now, ct);
                var t = v.Tournament;
                var inv = CultureInfo.InvariantCulture;
                output.WriteLine(string.Create(inv, $"running   #{t.Seq} {t.Name}"));
                output.WriteLine(string.Create(inv, $"ends      {t.Ends:yyyy-MM-dd HH:mm:ss} UTC ({Math.Max(0, (int)(t.Ends - Now).TotalSeconds)} s left)"));
                output.WriteLine(string.Create(inv, $"players   {v.Players}"));
                output.WriteLine(string.Create(inv, $"pool      {v.Pool}"));
                output.WriteLine($"next      {v.NextName}, then {v.AfterNextName}");
                foreach (var r in v.Rows.Where(r => r.PlayerId > 0))
                    output.WriteLine(string.Create(inv, $"  #{r.Position,-4} {r.Name,-24} {r.Points,14:0.##}  prize {TournamentRules.Prize(v.Pool, t.PrizePercents, r.Position)}"));
                var results = await store.LastResultsAsync(10, ct);
                if (results.Count > 0) output.WriteLine("last prizes");
                foreach (var r in results)
                    output.WriteLine(string.Create(inv, $"  tournament {r.TournamentId} #{r.Position} player {r.PlayerId}: {r.Prize} coins ({r.Points:0.##} points)"));
                return 0;
            }));

            var minutes = new Option<int?>("--minutes") { Description = "length of each tournament" };
            var names = new Option<string?>("--names") { Description = "tournament names, separated by ','" };
            var basePool = new Option<long?>("--base-pool") { Description = "pool before any player joins" };
            var perPlayer = new Option<long?>("--per-player") { Description = "pool added for each player" };
            var prizes = new Option<string?>("--prizes") { Description = "percent of the pool per position, separated by ','" };
            var config = new Command("config", "show or change the tournament settings (they apply from the next tournament)")
                { minutes, names, basePool, perPlayer, prizes };
            config.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                var c = await store.GetTournamentConfigAsync(ct);
                var changed = c;
                if (parse.GetValue(minutes) is { } m) changed = changed with { Minutes = m };
                if (parse.GetValue(names) is { } n)
                    changed = changed with { Names = n.Split(',').Select(x => x.Trim()).ToArray() };
                if (parse.GetValue(basePool) is { } b) changed = changed with { BasePool = b };
                if (parse.GetValue(perPlayer) is { } pp) changed = changed with { PoolPerPlayer = pp };
                if (parse.GetValue(prizes) is { } pz)
                {
                    var parts = pz.Split(',').Select(x => int.TryParse(x.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1).ToArray();
                    changed = changed with { PrizePercents = parts };
                }
                if (!ReferenceEquals(changed, c))
                {
                    if (!TournamentRules.IsValid(changed, out var problem)) return Fail("tournament config: " + problem);
                    await store.SetTournamentConfigAsync(changed, ct);
                    c = changed;
                }
                var inv = CultureInfo.InvariantCulture;
                output.WriteLine(string.Create(inv, $"minutes     {c.Minutes}"));
                output.WriteLine($"names       {string.Join(",", c.Names)}");
                output.WriteLine(string.Create(inv, $"base pool   {c.BasePool}"));
                output.WriteLine(string.Create(inv, $"per player  {c.PoolPerPlayer}"));
                output.WriteLine($"prizes      {string.Join(",", c.PrizePercents)}");
                return 0;
            }));

            var end = new Command("end", "end the running tournament now; the next request pays it");
            end.SetAction((parse, ct) => WithStore(parse, ct, async store =>
            {
                output.WriteLine(await store.EndTournamentNowAsync(Now, ct) ? "tournament ends now" : "no running tournament to end");
                return 0;
            }));
            return new Command("tournament", "tournament status and settings") { status, config, end };
        }
    }
}
