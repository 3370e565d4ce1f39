/*
 * Runs the game server inside the test process on a test database, with a hand-moved clock and
 * captured logs, and speaks the game's form-post protocol to it. StartAsync creates a database
 * that the harness owns, while StartBesideAsync borrows one; both go through StartOnAsync. The
 * account, report and tournament helpers send through PostOkAsync and turn the reply into a flat
 * command list with Commands. A borrowing harness must be disposed before the owner, whose
 * disposal removes the database under it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Orovane.GameServer.Cli;

namespace Orovane.GameServer.Tests.Support;

/// <summary>The real server on a free loopback port, a real HttpClient, the operator's command line.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    /// <summary>
    /// Used for both the server's setting and the clients' PASW field, here and in ServerPair, so
    /// the two sides agree.
    /// </summary>
    public const string Password = "Zq7uK2mW9xR4tY8pL3vN6bC1dF5gH0";

    /// <summary>
    /// False for a harness started beside another, which makes DisposeAsync leave the shared
    /// database in place.
    /// </summary>
    private readonly bool _ownsDb;

    private ServerHarness(TestDatabase db, EmbeddedGameServer server, ManualTime time, CapturedLogs logs, bool ownsDb = true)
    {
        _ownsDb = ownsDb;
        Db = db;
        Server = server;
        Time = time;
        Logs = logs;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public TestDatabase Db { get; }
    public EmbeddedGameServer Server { get; }
    public ManualTime Time { get; }
    public CapturedLogs Logs { get; }
    public HttpClient Http { get; }

    /// <param name="options">Changes the settings; by default the account limit is out of the way of tests that make many accounts.</param>
    /// <param name="configure">Adds to the host (a network fault in front of the endpoints).</param>
    public static async Task<ServerHarness> StartAsync(Backend backend, Action<GameServerOptions>? options = null,
        Action<WebApplicationBuilder>? configure = null) =>
        await StartOnAsync(await TestDatabase.CreateAsync(backend), new ManualTime(), options, configure, ownsDb: true);

    /// <summary>
    /// A second server on another harness's database and clock, as a second process would be (its own
    /// store, connections and memory); the database stays the first harness's to dispose.
    /// </summary>
    public static Task<ServerHarness> StartBesideAsync(ServerHarness first) =>
        StartOnAsync(first.Db, first.Time, null, null, ownsDb: false);

    private static async Task<ServerHarness> StartOnAsync(TestDatabase db, ManualTime time, Action<GameServerOptions>? options,
        Action<WebApplicationBuilder>? configure, bool ownsDb)
    {
        var logs = new CapturedLogs();
        var settings = new GameServerOptions
        {
            Database = db.ConnectionString,
            Password = Password,
            AccountsPerMinute = 1_000_000,
            AccountBurst = 1_000_000,
        };
        // Runs after the defaults above so a test can override them, for example to bring the
        // account limit back into reach. PostOkAsync still sends the constant password, whatever
        // is set here.
        options?.Invoke(settings);
        var server = await EmbeddedGameServer.StartAsync(settings, time,
            b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Debug), configure);
        return new ServerHarness(db, server, time, logs, ownsDb);
    }

    /// <summary>
    /// Adds no password and checks no status, which leaves refusals for the test to examine;
    /// PostOkAsync is the strict variant.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await Http.PostAsync(endpoint, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Posts with the right password in front, as the game does, and expects 200.</summary>
    public async Task<string> PostOkAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        var (status, body) = await PostAsync(endpoint, [("PASW", Password), .. fields]);
        Assert.True(status == HttpStatusCode.OK, $"{endpoint} answered {(int)status}: {body}");
        return body;
    }

    public async Task<long> CreateAccountAsync(int app = 0)
    {
        // Other commands may accompany the id in the reply, but exactly one PRE-INT-ID_SERVER must
        // be there.
        var reply = Commands(await PostOkAsync("CREAR_CUENTA_NUEVA.php", ("ID_APP", app.ToString())));
        return long.Parse(Assert.Single(reply, c => c.Key == "PRE-INT-ID_SERVER").Value);
    }

    public static (string, string)[] ReportFields(long user, long balance = 1000, int spins = 5, int level = 3) =>
    [
        ("USER_ID", user.ToString()), ("DINERO", balance.ToString()), ("SPINES", spins.ToString()),
        ("NIVEL", level.ToString()), ("ONESIGNAL", "sub-123"), ("MARKET", "GPL"), ("IDIOMA", "US"),
    ];

    public async Task<List<KeyValuePair<string, string>>> ReportAsync(long user, long balance = 1000) =>
        Commands(await PostOkAsync("REFRESCO_DATOS.php", ReportFields(user, balance)));

    /// <summary>
    /// The invariant culture keeps the decimal point on machines that write a comma, so 12.5 is
    /// posted as "12.5".
    /// </summary>
    public async Task<List<KeyValuePair<string, string>>> TournamentAsync(long user, float points) =>
        Commands(await PostOkAsync("REFRESCO_TORNEO.php",
            ("USER_ID", user.ToString()), ("PUNTOS", points.ToString("G7", System.Globalization.CultureInfo.InvariantCulture)),
            ("REFRESCO", "3")));

    /// <summary>The commands of a reply in the order the game runs them (arrays flattened in order).</summary>
    public static List<KeyValuePair<string, string>> Commands(string json)
    {
        // A list rather than a dictionary, so order and repeated keys survive:
        // [{"A":"1"},{"A":"2"}] gives A=1, then A=2, and a test can detect a double delivery.
        var list = new List<KeyValuePair<string, string>>();
        using var doc = JsonDocument.Parse(json);
        Walk(doc.RootElement, list);
        return list;
    }

    /// <summary>
    /// Recurses through arrays and takes an object's properties as commands. A property whose value
    /// is a number, null or nested object fails the assertion, so the helpers also check that the
    /// server sends strings.
    /// </summary>
    private static void Walk(JsonElement e, List<KeyValuePair<string, string>> into)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, into);
        else if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                Assert.Equal(JsonValueKind.String, p.Value.ValueKind);
                into.Add(new(p.Name, p.Value.GetString()!));
            }
    }

    /// <summary>Runs the operator's command line on this server's database.</summary>
    public async Task<(int Code, string Output)> CliAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Shares the server's database and clock, so a command run after Advance sees the same
        // time as the server does.
        var code = await GameServerCli.RunAsync(args, output, error,
            new Dictionary<string, string?> { ["GameServer:Database"] = Db.ConnectionString }, Time);
        // Standard output comes first and errors follow, whatever order they were written in.
        return (code, output + error.ToString());
    }

    public async ValueTask DisposeAsync()
    {
        // The server must stop before the database goes, since it would otherwise still be working
        // on a file or schema that is being removed.
        Http.Dispose();
        await Server.DisposeAsync();
        if (_ownsDb) await Db.DisposeAsync();
    }
}

/// <summary>
/// Collects log lines in a concurrent queue because server threads may log at the same time.
/// Loggers accept every level, so filtering is left to the minimum level set at startup, and the
/// empty Dispose keeps the lines readable after the server has stopped.
/// </summary>
public sealed class CapturedLogs : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
