/*
 * Starts the whole game on a real store file and checks what start-up writes and which popups it
 * asks for. Boot opens the store, builds a context on a manual clock, then creates and starts the
 * game; calling it again in one test acts as a later start of the same install. Between two boots
 * a test may reopen the store to change what the next start finds. VERSION decides which of the
 * three set-up steps run, and the stored dates decide whether the timed offer starts again.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Core;

public class StartupTests : IDisposable
{
    // A Friday at noon; dates are compared to the second.
    private static readonly DateTime Start = new(2026, 3, 6, 12, 0, 0);
    /// <summary>
    /// Shared by the boots of one test, and new for the next test.
    /// </summary>
    private readonly PlayerStoreFile _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Opening the store closes the one from the previous boot, so a context from an earlier call
    /// must not be used afterwards. The clock stands at the given moment until the scheduler is
    /// run.
    /// </summary>
    private (CS_MASTER Master, GameContext Ctx, MemoryLog Log) Boot(int theme = 0, DateTime? at = null, SystemLanguage language = SystemLanguage.English)
    {
        var log = new MemoryLog();
        var prefs = _store.Open(log);
        var ctx = new GameContext(prefs, new Scheduler(new ManualClock(at ?? Start), log), log,
            new HeadlessDevice { Language = language }, GameSettings.Defaults(), new Random(1));
        var game = GameRoot.Create(ctx, theme);
        game.Start();
        return (game.MASTER, ctx, log);
    }

    [Fact]
    public void A_first_start_runs_all_three_steps_with_the_defaults_and_asks_for_welcome_then_login()
    {
        var (m, ctx, _) = Boot(theme: 0);
        var p = ctx.Prefs;
        string now = GameCulture.FormatDate(Start);

        Assert.Equal(3, p.GetInt("VERSION"));
        Assert.Equal(1, p.GetInt("SESSION"));
        Assert.Equal(1, p.GetInt("LEVEL"));
        Assert.Equal(0L, p.GetLong("BALANCE"));
        Assert.Equal(0, p.GetInt("BET"));
        Assert.Equal(200f, p.GetFloat("CUPON_ADD"));
        Assert.Equal("WELCOME", p.GetString("CUPON_NAME"));
        Assert.Equal(1, p.GetInt("MOSTRAR_CODE"));
        Assert.Equal(3, p.GetInt("TIEMPO_DE_REFRESCO"));
        Assert.Equal("NULL", p.GetString("ID_FACEBOOK"));
        Assert.Equal(37, p.GetInt("HUECO"));
        Assert.Equal(ThemeTable.FreqShared, p.GetString("MAQ_FREQ"));
        Assert.Equal("Ambergrove", p.GetString("NAME"));
        Assert.Equal("tamrin4", p.GetString("IAP_APP"));
        Assert.Equal("US", p.GetString("IDIOMA"));
        Assert.Equal("Your Hourly Bonus is ready, collect now!\U0001F911", p.GetString("NOTI_HOUR_MENSAJE"));
        // The three timers begin at the moment of the first start, so they hold the same text.
        foreach (var key in new[] { "TIME_HOUR", "TIME_DIARY", "TIME_OFERTA" })
            Assert.Equal(now, p.GetString(key));

        // First start: the offer is set but neither offer popup is shown.
        Assert.Equal(4, p.GetInt("OFERTA_HOY"));
        Assert.Equal(Start.DayOfYear, p.GetInt("DIA_DE_OFERTA"));
        Assert.Equal(["WELCOME", "LOGIN"], m.CARTELES!.Requested);
    }

    [Fact]
    public void A_second_start_adds_a_session_runs_no_step_and_starts_the_timed_offer_once_the_last_ran_out()
    {
        Boot();
        // With the flag still set, the gift would be asked for again and WELCOME would join the
        // requests.
        _store.Open(new MemoryLog()).SetBool(CS_MASTER.WelcomePending, false); // the first start's gift was collected
        // The first start stored its own moment as the offer's end, so a day later it has long run
        // out.
        var (m, ctx, _) = Boot(at: Start.AddDays(1)); // Saturday
        Assert.Equal(2, ctx.Prefs.GetInt("SESSION"));
        Assert.Equal(3, ctx.Prefs.GetInt("VERSION"));
        Assert.Equal(5, ctx.Prefs.GetInt("OFERTA_HOY"));
        Assert.Equal(["OFERTA_TODAY", "OFERTA_TIEMPO"], m.CARTELES!.Requested);
        // TIME_OFERTA holds the end of the offer, here thirty seconds after this start.
        Assert.Equal(GameCulture.FormatDate(Start.AddDays(1).AddSeconds(30)), ctx.Prefs.GetString("TIME_OFERTA"));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: an end one second ago is still too recent, two
    /// seconds ago is enough.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_timed_offer_restarts_only_when_it_ran_out_two_seconds_ago_or_more(int secondsAgo, bool restarts)
    {
        // Without this first boot the later one would count as a new player's first start.
        Boot();
        var later = Start.AddHours(5);
        var p = _store.Open(new MemoryLog());
        p.SetString("TIME_OFERTA", GameCulture.FormatDate(later.AddSeconds(-secondsAgo)));
        var (m, _, _) = Boot(at: later);
        Assert.Equal(restarts, m.CARTELES!.Requested.Contains("OFERTA_TIEMPO"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_old_install_runs_only_the_missing_steps(int version)
    {
        var p = _store.Open(new MemoryLog());
        // Only these keys are stored, so any other key found later was written by the start under
        // test. VERSION names the last step done: with 1, steps 2 and 3 run; with 2, only step 3.
        p.SetInt("VERSION", version);
        p.SetInt("HUECO", 48);          // the rake ledger had raised it
        p.SetInt("SESSION", 7);
        p.SetLong("BALANCE", 123_456);
        var (m, ctx, _) = Boot(theme: 2);
        Assert.Equal(3, ctx.Prefs.GetInt("VERSION"));
        Assert.Equal(35, ctx.Prefs.GetInt("HUECO"));     // step 3 resets it to the theme's
        Assert.Equal("Glintmoor", ctx.Prefs.GetString("NAME"));
        Assert.Equal(8, ctx.Prefs.GetInt("SESSION"));
        Assert.Equal(123_456L, ctx.Prefs.GetLong("BALANCE")); // step 1 did not run
        Assert.Equal(version == 1, ctx.Prefs.HasKey("TIEMPO_DE_REFRESCO")); // step 2 ran only for version 1
        Assert.DoesNotContain("WELCOME", m.CARTELES!.Requested);
    }

    [Fact]
    public void The_scene_theme_wins_over_a_stored_one_and_Coralind_stores_its_forced_bonus_chance()
    {
        // Leaves theme 0 in the store, so the next boot has a stored theme to overrule.
        Boot(theme: 0);
        var (m, ctx, _) = Boot(theme: 1);
        Assert.Equal(1, ctx.Prefs.GetInt("ID_APP"));
        Assert.Equal(20, ctx.Prefs.GetInt("BONUS_2"));
        Assert.Equal(5, m.LINES);
        Assert.Equal(15, m.hueco);
        Assert.True(m.pompas.Visible);
    }

    /// <summary>
    /// Unknown, like Hindi, gives US.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Hindi, "US")]
    [InlineData(SystemLanguage.Greek, "JR")]
    [InlineData(SystemLanguage.Czech, "HK")]
    [InlineData(SystemLanguage.Unknown, "US")]
    public void The_device_language_maps_to_its_country_code(SystemLanguage language, string code)
    {
        var (_, ctx, _) = Boot(language: language);
        Assert.Equal(code, ctx.Prefs.GetString("IDIOMA"));
    }

    [Theory]
    [InlineData(DayOfWeek.Sunday, 3)]
    [InlineData(DayOfWeek.Monday, 2)]
    [InlineData(DayOfWeek.Friday, 4)]
    [InlineData(DayOfWeek.Saturday, 5)]
    public void Weekday_offer_multipliers(DayOfWeek day, int multiplier) =>
        Assert.Equal(multiplier, CS_MASTER.WeekdayOffer(day));

    [Fact]
    public void The_one_second_clock_ticks_once_a_second_and_calls_the_bonus_countdown()
    {
        var (m, ctx, _) = Boot();
        int bonus = 0;
        // The stub takes the place of the real balance, so the countdown calls can be counted.
        m.BALANCE = new BalanceStub { OnBonus = () => bonus++ };
        // The extra 0.05 seconds lets the tenth tick fall inside the run even if it comes a frame
        // late, and is far too short for an eleventh.
        ctx.Scheduler.RunFor(10.05);
        Assert.Equal(10, m.SEGUNDOS);
        Assert.Equal(10, bonus);
    }

    /// <summary>
    /// The rows include midnight and the last second of a day, where a mix-up of 12-hour and
    /// 24-hour time would show.
    /// </summary>
    [Theory]
    [InlineData("12/31/2025 11:59:59 PM")]
    [InlineData("3/7/2024 5:04:09 PM")]
    [InlineData("1/1/2026 12:00:00 AM")]
    public void Dates_round_trip_to_the_second_in_en_US(string text)
    {
        Assert.True(GameCulture.TryParseDate(text, out var moment));
        Assert.Equal(text, GameCulture.FormatDate(moment));
        // U+202F is the narrow no-break space that some culture data puts before AM and PM; dates
        // written with it must parse to the same moment.
        Assert.True(GameCulture.TryParseDate(text.Replace(' ', '\u202F'), out var lenient));
        Assert.Equal(moment, lenient);
    }
}
