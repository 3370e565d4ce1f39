/*
 * Carries the writers, settings, clock and shared options of one command-line run, and gives the
 * command actions one way to the store. An action checks its arguments, then calls WithStore,
 * which layers the configuration, opens and migrates the database, runs the work and returns its
 * number as the exit code. Refused input and database failures alike go through Fail, which writes
 * one line to the error writer and gives exit code 2.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Cli;

/// <summary>What every command shares: where it writes, the settings, the store, the clock, common options.</summary>
internal sealed class CliContext(TextWriter output, TextWriter error, IReadOnlyDictionary<string, string?>? settings,
    TimeProvider time)
{
    public TextWriter Output => output;

    /// <summary>
    /// The same object is added to the root command and read back in Configuration, since the
    /// parser looks values up by option object. Recursive lets it be written after a subcommand
    /// too.
    /// </summary>
    public Option<string?> Database { get; } = new("--database")
    {
        Description = "SQLite file or PostgreSQL connection string (default: the setting GameServer:Database)",
        Recursive = true,
    };

    /// <summary>
    /// Later sources win over earlier ones, key by key: appsettings.json beside the program, the
    /// one in the current directory, environment variables, the settings passed in, and last
    /// --database.
    /// </summary>
    public IConfiguration Configuration(ParseResult parse)
    {
        var b = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables();
        if (settings is not null) b.AddInMemoryCollection(settings);
        // A missing or empty --database adds no source, so the value found above stands.
        if (parse.GetValue(Database) is { Length: > 0 } db)
            b.AddInMemoryCollection([new KeyValuePair<string, string?>("GameServer:Database", db)]);
        return b.Build();
    }

    public static GameServerOptions Options(IConfiguration configuration)
    {
        var o = new GameServerOptions();
        // Binding replaces only what the section holds; a setting absent from it keeps the default
        // of the new object.
        configuration.GetSection(GameServerOptions.Section).Bind(o);
        return o;
    }

    /// <summary>Opens (and migrates) the configured database for one command.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1068", Justification = "the work reads best as the last argument, after the token it is given")]
    public async Task<int> WithStore(ParseResult parse, CancellationToken ct, Func<GameStore, Task<int>> work)
    {
        // Resolved before the try because the catch names the database in its message; a
        // configuration that fails to load or bind is therefore not reported as a database
        // problem.
        var database = Options(Configuration(parse)).Database;
        try
        {
            await using var store = GameStore.Open(database, NullLoggerFactory.Instance);
            await store.MigrateAsync(ct);
            // Awaited here instead of handing back the task, so the store is disposed only after
            // the work ends and the work's own exceptions reach the catch below.
            return await work(store);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DbException or InvalidOperationException)
        {
            // A database the command cannot use is the operator's to mend: say what is wrong, not where in the code.
            return Fail(CommandName(parse) + ": " + DatabaseProblem(database, ex));
        }
    }

    /// <summary>One line naming the database (never a PostgreSQL password) and what is wrong with it.</summary>
    public static string DatabaseProblem(string database, Exception ex) => ex switch
    {
        SqliteException sqlite => SqliteDatabase.Unusable(Path.GetFullPath(database), sqlite),
        DbException when GameServerOptions.IsPostgresConnectionString(database) =>
            $"the PostgreSQL database {PostgresName(database)} cannot be used: {ex.Message}",
        DbException => $"the database {database} cannot be used: {ex.Message}",
        _ => ex.Message,
    };

    private static string PostgresName(string connectionString)
    {
        try
        {
            // Only the parsed database, host and port go into the name, which keeps the password
            // out of the message.
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{b.Database} on {b.Host}:{b.Port}";
        }
        catch (ArgumentException)
        {
            // The text could not be parsed, so it is not echoed: a password may be in it.
            return "(connection string not readable)";
        }
    }

    private static string CommandName(ParseResult parse)
    {
        var names = new List<string>();
        // Climbs from the parsed command and stops at the root, which has no parent. Each name
        // goes in front of the ones below it, so the result reads "codes add"; the root alone
        // leaves the list empty.
        for (var c = parse.CommandResult; c.Parent is CommandResult parent; c = parent) names.Insert(0, c.Command.Name);
        return names.Count == 0 ? "error" : string.Join(' ', names);
    }

    public int Fail(string message)
    {
        error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// For checks made before WithStore, in actions that are not async and must return a task.
    /// </summary>
    public Task<int> FailAsync(string message) => Task.FromResult(Fail(message));

    public DateTimeOffset Now => time.GetUtcNow();

    public static Argument<long> PlayerArgument() => new("player") { Description = "the player's account id" };

    public static Option<string> TypeOption() => new("--type")
    {
        Description = "STRING, INT, LONG, FLOAT, DATE or BOOL",
        Required = true,
    };

    /// <summary>Checks a stored value the operator sends or sets; null when it is fine.</summary>
    public static string? CheckSetting(string type, string key, string value)
    {
        // The order matters: the value is judged by its type, so the type must be known first, and
        // KeyProblem sees only input that passed the three general checks.
        if (!Values.Types.Contains(type)) return "--type must be one of " + string.Join(", ", Values.Types);
        if (!Values.IsKey(key)) return "--key must be upper-case letters, digits and '_' (at most 64)";
        if (!Values.Fits(type, value)) return $"--value is not a valid {type} value";
        return Values.KeyProblem(type, key, value);
    }
}
