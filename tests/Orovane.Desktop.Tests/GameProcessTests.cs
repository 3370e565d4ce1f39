using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Desktop.App;
using Orovane.Game.Platform;
using Orovane.Game.Server;
using Orovane.Platform.Local;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The game as a real process under Xvfb, each run in a fresh data folder without settings: the
/// server it hosts itself, an opened notification, the attract mode and a staged picture. Results
/// are read after the process has quit, from its player store and its log.
/// </summary>
[Collection(GameProcesses.Name)]
public class GameProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [NeedsDisplayFact]
    public void Without_settings_the_game_hosts_its_server_gets_an_account_and_keeps_reporting()
    {
        var dir = TempDir.Make();
        var run = GameRun.Run(Limit, "--quit-after", "15", "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        using (var store = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(0, dir)))
            Assert.True(store.GetInt("ID_SERVER") > 0, "no account id in the store");
        var settings = Orovane.Game.Core.GameSettings.Load(Path.Combine(dir, GameLoader.SettingsFileName), _ => null, new MemoryLog());
        Assert.True(SharedPassword.IsWellFormed(settings.ServerPassword));
        Assert.True(File.Exists(Path.Combine(dir, ServerChoice.DatabaseFileName)));

        var log = Log(dir, 0);
        Assert.DoesNotContain(settings.ServerPassword, log);
        Assert.DoesNotContain("FAILED", log);
        Assert.DoesNotContain(" E ", log);
        Assert.Contains("GAME SERVER READY at http://127.0.0.1:", log);
        Assert.Contains("[SI] HAY CONEXION A INTERNET", log);
        Assert.Contains("[SI] HAY CONEXION A SERVIDOR", log);
        Assert.Contains("GAME SERVER STOPPED", log);
        Assert.DoesNotMatch(@"W ERROR \S+\.php", log); // no request failed

        // The account is made once, within 10 s of the game being shown; the four requests follow it.
        Assert.Equal(1, Count(log, "POST CREAR_CUENTA_NUEVA.php"));
        var shown = TimeOf(log, "GAME SCENE SHOWN");
        var account = TimeOf(log, "POST REMOTE_DATA_2.php");
        if (account < shown) account += TimeSpan.FromDays(1); // the run went past midnight
        Assert.True((account - shown).TotalSeconds <= 10, $"the account came {(account - shown).TotalSeconds:0.0} s after the game was shown\n{log}");
        Assert.True(TimeOf(log, "POST CREAR_CUENTA_NUEVA.php") > TimeOf(log, "[SI] HAY CONEXION A SERVIDOR"));

        // The reports repeat (every 5 s) while the game runs.
        Assert.True(Count(log, "POST REFRESCO_DATOS.php") >= 2, log);
        Assert.True(Count(log, "POST RAKE_DEBUG.php") >= 2, log);
        Assert.True(Count(log, "POST REFRESCO_TORNEO.php") >= 2, log);
    }

    [NeedsDisplayFact]
    public void An_opened_notification_applies_its_commands_and_one_that_does_not_parse_changes_nothing()
    {
        var dir = TempDir.Make();
        var push = Path.Combine(dir, "push.json");
        File.WriteAllText(push, """
            {
              "NEW-INT-PUSH_COUNT": "41",
              "ADD-INT-PUSH_COUNT": 1,
              "NEW-STRING-PUSH_NOTE": "hola",
              "ADD-STRING-PUSH_NOTE": " mundo",
              "NEW-FLOAT-PUSH_RATE": "2.5",
              "ADD-FLOAT-PUSH_RATE": "0.25",
              "OFERTA-3600-7": "",
              "OFERTA-soon-9": "",
              "ADD-INT-PUSH_BAD": "many",
              "DINERO-BACK": "1500.5",
              "ADD-INT-PUSH_COUNT": 2147483647
            }
            """);
        int today = DateTime.Now.DayOfYear;
        var run = GameRun.Run(Limit, "--quit-after", "2", "--open-notification", push, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        var log = Log(dir, 0);
        Assert.Contains("NOTIFICATION OPENED from " + push, log);
        Assert.Contains("DINERO BACK 1500.5 -> 1500.5", log);
        // Each entry that cannot be applied says so, and is skipped alone.
        Assert.Contains("PUSH ENTRADA IGNORADA OFERTA-soon-9: the offer's seconds and multiplier are not whole numbers", log);
        Assert.Contains("PUSH ENTRADA IGNORADA ADD-INT-PUSH_BAD: not a whole number", log);
        Assert.Contains("PUSH ENTRADA IGNORADA ADD-INT-PUSH_COUNT: the sum does not fit", log);
        var applied = Read(dir);
        Assert.Equal(42, applied.Count);
        Assert.Equal("hola mundo", applied.Note);
        Assert.Equal(2.75f, applied.Rate);
        Assert.Equal(1500.5f, applied.Dinero);
        Assert.Equal(7, applied.Offer); // no weekday's multiplier: set by the notification, after the start's own offer
        Assert.False(applied.HasBad);
        Assert.Contains(applied.OfferDay, new[] { today, DateTime.Now.DayOfYear });
        var ends = DateTime.Parse(applied.OfferEnds, CultureInfo.GetCultureInfo("en-US"));
        Assert.InRange((ends - DateTime.Now).TotalMinutes, 50, 61);

        // A file that is not a JSON object opens nothing: a clear line, and the store is as it was.
        var broken = Path.Combine(dir, "broken.json");
        File.WriteAllText(broken, """{ "NEW-INT-PUSH_COUNT": "7", "DINERO-BACK": "10" """);
        var again = GameRun.Run(Limit, "--quit-after", "1", "--open-notification", broken, "--data-dir", dir);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}\n{again.Output}");
        log = Log(dir, 0);
        Assert.Contains("PUSH NOTIFICATION FILE " + broken + " IS NOT A JSON OBJECT", log);
        Assert.DoesNotContain("NOTIFICATION OPENED", log);
        Assert.DoesNotContain("DINERO BACK", log);
        // (A start sets today's offer multiplier again from the day of the week, as every start does.)
        Assert.Equal(applied with { Offer = 0 }, Read(dir) with { Offer = 0 });
    }

    private sealed record Pushed(int Count, string Note, float Rate, float Dinero, int Offer, int OfferDay, string OfferEnds, bool HasBad);

    private static Pushed Read(string dir)
    {
        using var s = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(0, dir));
        return new Pushed(s.GetInt("PUSH_COUNT"), s.GetString("PUSH_NOTE"), s.GetFloat("PUSH_RATE"), s.GetFloat("DINERO"),
            s.GetInt("OFERTA_HOY"), s.GetInt("DIA_DE_OFERTA"), s.GetString("TIME_OFERTA"), s.HasKey("PUSH_BAD"));
    }

    [NeedsDisplayFact]
    public void The_demo_spins_by_itself()
    {
        var dir = TempDir.Make();
        // A first start answers its greetings (about 1.5 s), holds the spin button for a second, and
        // a spin takes about 2.6 s: ten seconds leave room for two spins on a slow machine.
        var run = GameRun.Run(Limit, "--demo", "--quit-after", "10", "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        using var store = SqlitePreferences.OpenForInspection(DataPaths.StoreFile(0, dir));
        int spins = store.GetInt("SPINES");
        Assert.True(spins >= 2, $"{spins} spins\n{Log(dir, 0)}");
        // Paid from the welcome gift, which the demo collected through its button (wins may give it back).
        Assert.True(store.GetLong("BALANCE") > 0);
        Assert.DoesNotContain("CARTEL OUTCOIN", Log(dir, 0));
    }

    [NeedsDisplayFact]
    public void The_win_stage_photographs_a_lit_win()
    {
        var dir = TempDir.Make();
        var shot = Path.Combine(dir, "win.png");
        var run = GameRun.Run(Limit, "--stage", "win", "--theme", "2", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        var log = Log(dir, 2);
        Assert.Contains("STAGE win READY", log);
        Assert.Contains("SCREENSHOT " + shot, log);
        var png = Png.Read(shot);
        Assert.True(png.Width > 0 && png.Height > 0);
        Assert.True(png.DistinctColours > 500, $"{png.DistinctColours} colours");
    }

    private static string Log(string dir, int theme) => File.ReadAllText(Path.Combine(dir, $"orovane-theme{theme}.log"));

    private static int Count(string log, string fragment) => Regex.Matches(log, Regex.Escape(fragment)).Count;

    /// <summary>The time stamp of the first line holding the fragment.</summary>
    private static TimeSpan TimeOf(string log, string fragment)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.Contains(fragment, StringComparison.Ordinal))
                   ?? throw new Xunit.Sdk.XunitException($"no \"{fragment}\" in the log\n{log}");
        return TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
    }
}
