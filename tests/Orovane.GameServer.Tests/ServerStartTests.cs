/*
 * Starts the game server in two ways, embedded through the test harness and through its command
 * line, and checks what each refuses and how it says so. Bad settings go through an in-process run
 * of the command line that returns exit code and output; the cases on a database the user may not
 * write start a child process as the user nobody, since file modes only bind there. Test methods
 * build their own database or temporary folder, so they share only constants. The file mode tests
 * work on Unix alone and are skipped elsewhere, and the child process tests need root and setpriv
 * as well.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Orovane.GameServer.Cli;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>What the server and its command line refuse at start, and the database file they leave behind.</summary>
public class ServerStartTests
{
    /// <summary>
    /// The second value says whether the server starts. The pair around the limit matters most: 15
    /// characters are refused, 16 are accepted.
    /// </summary>
    public static TheoryData<string, bool> Passwords => new()
    {
        { "a", false },
        { "password", false },
        { "0123456789abcde", false },
        { "0123456789abcdef", true },
        { "correct horse battery staple", true },
        { ServerHarness.Password, true },
    };

    /// <summary>
    /// Good passwords are tried on the embedded server only. Bad ones must fail there with an
    /// exception and in serve with an exit code, both naming the actual length, for example 8 for
    /// "password".
    /// </summary>
    [Theory, MemberData(nameof(Passwords))]
    public async Task A_password_shorter_than_16_characters_stops_the_server_and_serve_with_how_to_make_one(string password, bool starts)
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        if (starts)
        {
            // Starting without an exception is the whole check here; disposing stops the server
            // before the database is removed.
            await using var server = await EmbeddedGameServer.StartAsync(db.ConnectionString, password);
            return;
        }
        // ThrowsAsync wants exactly this exception type, so a derived one would fail the test too.
        var thrown = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedGameServer.StartAsync(db.ConnectionString, password));
        Assert.Contains($"has {password.Length} characters; it needs at least 16", thrown.Message);

        var (code, output) = await Serve(db, password);
        Assert.Equal(2, code);
        Assert.Equal($"serve: the shared password (GameServer:Password) has {password.Length} characters; it needs at least 16: " +
                     "make one with: tr -dc 'A-Za-z0-9' </dev/urandom | head -c 30, and give the same to the game (ServerPassword)",
            output.Trim());
        Assert.False(File.Exists(db.ConnectionString)); // refused before the database is touched
    }

    /// <summary>
    /// Configuration key without its "GameServer:" prefix, bad value, and the message expected
    /// after "serve: ". "TrustedProxies:0" is how .NET configuration addresses the first element of
    /// a list.
    /// </summary>
    public static TheoryData<string, string, string> BadLimits => new()
    {
        { "AccountsPerMinute", "0", "GameServer:AccountsPerMinute is 0; it must be at least 1" },
        { "AccountBurst", "-1", "GameServer:AccountBurst is -1; it must be at least 1" },
        { "TrustedProxies:0", "proxy.example", "GameServer:TrustedProxies holds \"proxy.example\", which is not an IP address" },
    };

    /// <summary>
    /// The password is a good one, so the setting under test is what stops serve.
    /// </summary>
    [Theory, MemberData(nameof(BadLimits))]
    public async Task An_account_limit_that_is_no_limit_stops_serve(string key, string value, string message)
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        var (code, output) = await Serve(db, ServerHarness.Password, ("GameServer:" + key, value));
        Assert.Equal(2, code);
        Assert.Equal("serve: " + message, output.Trim());
    }

    /// <summary>
    /// Runs serve inside the test process and returns what it printed. It ends only when the
    /// command does, so it suits settings that are refused.
    /// </summary>
    private static async Task<(int Code, string Output)> Serve(TestDatabase db, string password, params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:Database"] = db.ConnectionString,
            ["GameServer:Password"] = password,
        };
        // The indexer replaces an existing key, so a caller could override the database or
        // password set above.
        foreach (var (k, v) in more) settings[k] = v;
        var output = new StringWriter();
        // Port 0 lets the system pick a free port, so parallel runs cannot clash. One writer
        // serves for both outputs, so the text holds everything printed, in order.
        var code = await GameServerCli.RunAsync(["serve", "--urls", "http://127.0.0.1:0"], output, output, settings);
        return (code, output.ToString());
    }

    /// <summary>
    /// Mode 0600: read and write for the owner, nothing for group and others.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Two rounds on one database: a new one must get mode 0600 on its three files, then the same
    /// files opened up to 0644 must be closed again at the next start, with a log line for each.
    /// </summary>
    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_database_and_its_wal_and_shm_files_are_its_owners_only_and_older_open_ones_are_closed()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var folder = Directory.CreateTempSubdirectory("orovane-db-mode-").FullName;
        var path = Path.Combine(folder, "server.db");
        var files = new[] { path, path + "-wal", path + "-shm" };
        try
        {
            // The modes are read while the server runs, because SQLite normally removes the -wal
            // and -shm files when the last connection closes. Creating an account first makes sure
            // something has been written.
            await using (var s = await ServerHarness.StartAsync(Backend.Sqlite, o => o.Database = path))
            {
                await s.CreateAccountAsync();
                foreach (var f in files) Assert.Equal(OwnerOnly, File.GetUnixFileMode(f));
            }

            // As an older server left them: readable by everyone (a log and shared memory left by a crash included).
            var open = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            File.SetUnixFileMode(path, open);
            foreach (var f in files[1..]) File.WriteAllBytes(f, []);
            // Set after creation, because the mode a new file gets depends on the process's umask.
            foreach (var f in files[1..]) File.SetUnixFileMode(f, open);

            await using (var s = await ServerHarness.StartAsync(Backend.Sqlite, o => o.Database = path))
            {
                await s.CreateAccountAsync();
                foreach (var f in files) Assert.Equal(OwnerOnly, File.GetUnixFileMode(f));
                foreach (var f in files)
                    Assert.Contains(s.Logs.Lines, l => l.Contains($"{f} could be read by other users (mode 0644); it is now 0600", StringComparison.Ordinal));
                var reply = await s.PostOkAsync("REFRESCO_DATOS.php", ServerHarness.ReportFields(1));
                Assert.DoesNotContain("PRE-INT-ID_SERVER", reply); // the first account is still there
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // ---------------------------------------------------------------- a database the operator may not write

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The first value picks the modes set in the test, the second is the command line without its
    /// --database option. The writable row is the control: it shows that gift fails for the mode
    /// and not for its arguments.
    /// </summary>
    public static TheoryData<string, string[]> ReadOnly => new()
    {
        { "mode 444", ["gift", "1", "--coins", "50"] },
        { "mode 444", ["players", "list"] },
        { "mode 444", ["serve", "--urls", "http://127.0.0.1:0"] },
        { "read-only folder", ["codes", "add", "SPRING", "--kind", "COIN", "--value", "500"] },
        { "read-only folder", ["serve", "--urls", "http://127.0.0.1:0"] },
        { "writable", ["gift", "1", "--coins", "50"] },
    };

    /// <summary>
    /// As another user (root ignores file modes), through setpriv: the command says which database and why
    /// in one line and exits with 2, no stack trace; on a writable database the same command works.
    /// </summary>
    [SkippableTheory, MemberData(nameof(ReadOnly))]
    [UnsupportedOSPlatform("windows")]
    public async Task On_a_database_it_may_not_write_a_command_says_so_in_one_line_and_exits_non_zero(string kind, string[] args)
    {
        Skip.If(OperatingSystem.IsWindows() || !(Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")),
            "running the command line as another user needs root and setpriv");
        var home = Directory.CreateTempSubdirectory("orovane-cli-home-").FullName;
        // A new temporary folder belongs to its creator alone; 0777 lets nobody use it as home and
        // working folder.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        // A trial run with --help: if even that fails, the cause is the machine's setup and the
        // real cases would prove nothing.
        Skip.If(RunAsNobody(home, ["--help"]).Code != 0, "the build folder (or dotnet) cannot be reached by the user nobody here");

        var folder = Directory.CreateTempSubdirectory("orovane-cli-db-").FullName;
        var path = Path.Combine(folder, "server.db");
        // The server is disposed at the end of this statement, so it has let go of the database
        // before the bytes are read and the modes changed.
        await using (var s = await ServerHarness.StartAsync(Backend.Sqlite, o => o.Database = path)) await s.CreateAccountAsync();
        var before = File.ReadAllBytes(path);
        // "mode 444" gives folder 0777 and file 0444; "read-only folder" gives 0555 and 0666, so
        // the file is writable but SQLite cannot create its side files next to it; "writable"
        // gives 0777 and 0666.
        File.SetUnixFileMode(folder, kind == "read-only folder" ? (UnixFileMode)0b101_101_101 : (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(path, kind == "mode 444" ? (UnixFileMode)0b100_100_100 : (UnixFileMode)0b110_110_110);
        try
        {
            var (code, output) = RunAsNobody(home, [.. args, "--database", path]);
            if (kind == "writable")
            {
                Assert.True(code == 0, output);
                return;
            }
            Assert.True(code == 2, $"exit code {code}\n{output}");
            // Warnings may come before the error, so lines starting with "warn:" are left out of
            // the count; exactly one other line must remain.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                l => !l.StartsWith("warn:", StringComparison.Ordinal));
            Assert.StartsWith($"{args[0]}", line);
            Assert.Contains($"the database {path} cannot be used: it is read-only for this user", line);
            // .NET stack trace lines begin with these three spaces and "at".
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("Unhandled exception", output);
            // The refused command must leave the database file as it was, byte for byte.
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            // Gives the owner write permission back, which the 0555 case took away, before the
            // folder is deleted.
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_000_000);
            Directory.Delete(folder, true);
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Runs the built command line in a child process as nobody and returns its exit code with
    /// standard output followed by standard error, so the order between the two streams is lost.
    /// </summary>
    private static (int Code, string Output) RunAsNobody(string home, string[] args)
    {
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv drops user, group and extra groups, then env sets the variables and starts
        // dotnet. The double underscore in GameServer__Password stands for the colon in the
        // configuration key.
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "env", "HOME=" + home, "DOTNET_CLI_HOME=" + home,
                     "GameServer__Password=" + ServerHarness.Password, "dotnet", Path.Combine(AppContext.BaseDirectory, "Orovane.GameServer.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = home;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill up, block the child and turn a good run into a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            // Killing the whole tree closes the pipes, so the Result calls below can finish and
            // add the output to the error.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the command line did not exit\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
