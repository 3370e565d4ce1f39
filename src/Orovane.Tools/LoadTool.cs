using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Orovane.Tools;

/// <summary>
/// Load generator for the game server: N simulated games posting the game's real request mix at the
/// game's own periods (optionally compressed in time), or a closed loop on one endpoint to find the
/// server's throughput. Bounded in players and seconds, and loopback only.
/// </summary>
public sealed class LoadTool : ITool
{
    public string Name => "load";
    public string Summary => "load the game server on loopback with simulated players and report rps and latency";

    public Command CreateCommand()
    {
        var url = LoadOptions.UrlOption();
        var players = LoadOptions.Int("--players", "N", "simulated games (connections for idle and slowbody)", 2000, 1, 30_000);
        var seconds = LoadOptions.Int("--seconds", "S", "measured seconds", 20, 1, 300);
        var mix = ToolArgs.Valued("--mix", "game|report|trivial|idle|slowbody",
            "game: each player posts the player report and the rake report every 5 s, the tournament refresh every 3 s and " +
            "the server probe every 15 s; report: each player posts the player report again as soon as the reply is in; " +
            "trivial: each player posts the server probe again as soon as the reply is in; idle (a flood): N connections " +
            "that send nothing, each opened again one second after the server closes it; slowbody (a flood): N connections " +
            "that send a request head and then its body one byte per second, each opened again after the server ends it",
            "game", v =>
            {
                LoadOptions.ReadMix(v);
                return v;
            });
        var speed = ToolArgs.Valued("--speed", "F", "divide the game's periods by F (game mix only)", 1.0, LoadOptions.ReadSpeed);
        var warmup = LoadOptions.Int("--warmup", "S", "seconds run before measuring", 2, 0, 60);
        var connections = LoadOptions.Int("--connections", "C", "most connections to the server", 512, 1, 4096);
        var command = new Command(Name, Summary) { url, players, seconds, mix, speed, warmup, connections };
        command.SetAction(p => Run(new LoadOptions(p.GetValue(url)!, p.GetValue(players), p.GetValue(seconds), LoadOptions.ReadMix(p.GetValue(mix)!),
            p.GetValue(speed), p.GetValue(warmup), p.GetValue(connections))));
        return command;
    }

    private static int Run(LoadOptions options)
    {
        var password = Environment.GetEnvironmentVariable("GameServer__Password");
        if (options.Mix is LoadMix.Idle or LoadMix.SlowBody)
        {
            Console.Write(new FloodRun(options, password ?? "").RunAsync().GetAwaiter().GetResult());
            return 0;
        }
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("set the shared password in the environment variable GameServer__Password");
        try
        {
            Console.Write(new LoadRun(options, password).RunAsync().GetAwaiter().GetResult());
            return 0;
        }
        catch (HttpRequestException ex)
        {
            Console.Error.WriteLine($"load: the server did not take the new accounts: {ex.Message}");
            return 1;
        }
    }
}

internal enum LoadMix { Game, Report, Trivial, Idle, SlowBody }

internal sealed record LoadOptions(Uri Url, int Players, int Seconds, LoadMix Mix, double Speed, int Warmup, int Connections)
{
    public static Option<int> Int(string name, string helpName, string description, int fallback, int min, int max) =>
        ToolArgs.Valued(name, helpName, $"{description}, {min} to {max}", fallback, text =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                ? v
                : throw new ArgumentException($"{name} must be a whole number from {min} to {max}"));

    /// <summary>The required --url of the tools that post to a game server on loopback.</summary>
    public static Option<Uri> UrlOption()
    {
        var url = ToolArgs.Valued("--url", "URL",
            "the server's base address on loopback, e.g. http://127.0.0.1:5080/app/tamrin4/ (the shared password is read " +
            "from the environment variable GameServer__Password)", ReadUrl);
        url.Required = true;
        return url;
    }

    public static Uri ReadUrl(string text)
    {
        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var url) ||
            url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("--url must be an http address");
        if (!url.IsLoopback) throw new ArgumentException("--url must be on loopback (127.0.0.1, ::1 or localhost)");
        return url;
    }

    public static LoadMix ReadMix(string text) => text switch
    {
        "game" => LoadMix.Game,
        "report" => LoadMix.Report,
        "trivial" => LoadMix.Trivial,
        "idle" => LoadMix.Idle,
        "slowbody" => LoadMix.SlowBody,
        _ => throw new ArgumentException("--mix must be game, report, trivial, idle or slowbody"),
    };

    public static double ReadSpeed(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) && speed is >= 0.01 and <= 1000
            ? speed
            : throw new ArgumentException("--speed must be from 0.01 to 1000");
}

internal sealed class LoadRun(LoadOptions options, string password)
{
    private readonly Dictionary<string, Recorder> _recorders = new(StringComparer.Ordinal);
    private volatile bool _measuring;

    private sealed class Recorder
    {
        public readonly List<long> Ticks = new(1 << 16);
        public long Errors;
    }

    public async Task<string> RunAsync()
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Connections,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2),
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        using var http = new HttpClient(handler) { BaseAddress = options.Url, Timeout = TimeSpan.FromSeconds(30) };

        var ids = options.Mix == LoadMix.Trivial ? new long[options.Players] : await CreateAccountsAsync(http);
        using var stop = new CancellationTokenSource();
        var players = ids.Select((id, i) => PlayAsync(http, id, i, stop.Token)).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(options.Warmup));
        _measuring = true;
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        _measuring = false;
        var elapsed = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        await Task.WhenAll(players);
        return Format(elapsed);
    }

    private async Task<long[]> CreateAccountsAsync(HttpClient http)
    {
        var ids = new long[options.Players];
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                using var content = Form(("PASW", password), ("ID_APP", (i % 3).ToString(CultureInfo.InvariantCulture)));
                using var response = await http.PostAsync("CREAR_CUENTA_NUEVA.php", content);
                response.EnsureSuccessStatusCode();
                using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                ids[i] = long.Parse(doc.RootElement.GetProperty("PRE-INT-ID_SERVER").GetString()!, CultureInfo.InvariantCulture);
            }
            finally
            {
                gate.Release();
            }
        }));
        return ids;
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    private Task PlayAsync(HttpClient http, long id, int index, CancellationToken stop)
    {
        var user = id.ToString(CultureInfo.InvariantCulture);
        var random = new Random(index);
        var points = 0f;
        (string, string)[] Report() =>
        [
            ("PASW", password), ("USER_ID", user), ("DINERO", (100_000 + random.Next(1_000_000)).ToString(CultureInfo.InvariantCulture)),
            ("SPINES", random.Next(5000).ToString(CultureInfo.InvariantCulture)), ("NIVEL", "12"),
            ("ONESIGNAL", "load-" + user), ("MARKET", "GPL"), ("IDIOMA", "US"),
        ];
        (string, string)[] Probe() => [("PASW", password)];

        switch (options.Mix)
        {
            case LoadMix.Report: return Loop(http, "REFRESCO_DATOS.php", Report, 0, 0, stop);
            case LoadMix.Trivial: return Loop(http, "BALIZA.php", Probe, 0, 0, stop);
        }
        (string, string)[] Rake() =>
        [
            ("PASW", password), ("USER_ID", user), ("RAKE_WIN", "1523.5"), ("RAKE_SPIN", "2210"), ("RAKE_BONUS", "310.25"),
            ("RAKE_FREQ", "3,3,3,2,2,1,1,1"), ("HUECO", "40"),
        ];
        (string, string)[] Tournament()
        {
            points += random.Next(0, 40);
            return [("PASW", password), ("USER_ID", user), ("PUNTOS", points.ToString("G7", CultureInfo.InvariantCulture)), ("REFRESCO", "3")];
        }
        var s = options.Speed;
        return Task.WhenAll(
            Loop(http, "REFRESCO_DATOS.php", Report, 5 / s, random.NextDouble() * 5 / s, stop),
            Loop(http, "RAKE_DEBUG.php", Rake, 5 / s, random.NextDouble() * 5 / s, stop),
            Loop(http, "REFRESCO_TORNEO.php", Tournament, 3 / s, random.NextDouble() * 3 / s, stop),
            Loop(http, "BALIZA.php", Probe, 15 / s, random.NextDouble() * 15 / s, stop));
    }

    /// <summary>As the game does: post, wait for the reply, then wait the period before the next post.</summary>
    private async Task Loop(HttpClient http, string endpoint, Func<(string, string)[]> fields, double period, double phase,
        CancellationToken stop)
    {
        Recorder recorder;
        lock (_recorders)
            if (!_recorders.TryGetValue(endpoint, out recorder!)) _recorders[endpoint] = recorder = new Recorder();
        try
        {
            if (phase > 0) await Task.Delay(TimeSpan.FromSeconds(phase), stop);
            while (!stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                var ok = false;
                try
                {
                    using var content = Form(fields());
                    using var response = await http.PostAsync(endpoint, content, stop);
                    await response.Content.ReadAsByteArrayAsync(stop);
                    ok = response.IsSuccessStatusCode;
                }
                catch (HttpRequestException)
                {
                }
                catch (TaskCanceledException) when (!stop.IsCancellationRequested)
                {
                }
                var took = Stopwatch.GetTimestamp() - started;
                if (_measuring)
                    lock (recorder)
                    {
                        recorder.Ticks.Add(took);
                        if (!ok) recorder.Errors++;
                    }
                if (period > 0) await Task.Delay(TimeSpan.FromSeconds(period), stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private string Format(double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        w.WriteLine($"load: {options.Players} players, mix {options.Mix.ToString().ToLowerInvariant()}, speed {options.Speed.ToString(inv)}, " +
                    $"{seconds.ToString("0.0", inv)} s measured after {options.Warmup} s warm-up, {options.Url}");
        w.WriteLine($"{"endpoint",-22} {"requests",9} {"rps",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
        var all = new List<long>();
        long errors = 0;
        foreach (var (name, r) in _recorders.OrderBy(x => x.Key, StringComparer.Ordinal))
        {
            lock (r)
            {
                w.WriteLine(Line(name, r.Ticks, r.Errors, seconds));
                all.AddRange(r.Ticks);
                errors += r.Errors;
            }
        }
        if (_recorders.Count > 1) w.WriteLine(Line("all", all, errors, seconds));
        return w.ToString();
    }

    private static string Line(string name, List<long> ticks, long errors, double seconds)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        double Ms(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {sorted.Length,9} {sorted.Length / seconds,9:0.0} {Ms(0.5),8:0.00} {Ms(0.99),8:0.00} {(sorted.Length == 0 ? 0 : sorted[^1] * 1000.0 / Stopwatch.Frequency),8:0.0} {errors,7}");
    }
}
