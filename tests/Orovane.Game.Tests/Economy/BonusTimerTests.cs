/*
 * Drives the two timed bonuses by moving their due dates in the store and letting simulated time
 * pass. Due writes a date relative to the game's own clock, ToTick runs the scheduler to a given
 * countdown tick, and Label and Stored read back what the player sees and what was saved. The
 * daily wheel goes before the hourly coins when both are ready, so tests of the hourly bonus first
 * push the daily date into the future. Label text changes on ticks, so it is read only after one.
 */
using System.Text.Json;
using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Economy;

/// <summary>The hourly coins and the daily wheel: their countdown label, the bonus button and the calendar.</summary>
public sealed class BonusTimerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder;
    /// Dispose removes it with whatever the push service wrote below it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orovane-bonus-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A negative offset makes the bonus already due: -10 means it became ready ten seconds ago.
    /// The date is written with the game's own formatter so that the game can read it back.
    /// </summary>
    private static void Due(HeadlessGame g, string key, double secondsFromNow) =>
        g.Prefs.SetString(key, GameCulture.FormatDate(g.Ctx.Clock.Now.AddSeconds(secondsFromNow)));

    /// <summary>
    /// Fails with the key's name when the text is no date, so a caller never goes on to compare a
    /// default date.
    /// </summary>
    private static DateTime Stored(HeadlessGame g, string key)
    {
        Assert.True(GameCulture.TryParseDate(g.Prefs.GetString(key), out var at), key + " holds a date");
        return at;
    }

    // The label as the player reads it just after the tick: name and countdown.
    private static (string Name, string Time, bool Counting) Label(HeadlessGame g) =>
        (g.Balance.NAME_BONUS.Text, g.Balance.TIME_BONUS.Text, g.Balance.tiempo_bonus.Visible);

    /// <summary>
    /// Returns at once if the tick has already passed. The limit of 30 seconds, at one tick a
    /// second, also bounds how far ahead a caller can ask.
    /// </summary>
    private static void ToTick(HeadlessGame g, int tick) =>
        Assert.True(g.Scheduler.RunUntil(() => g.Balance.segundero >= tick, 30), "tick " + tick);

    [Fact]
    public void Neither_ready_the_label_alternates_the_two_countdowns_five_seconds_each()
    {
        var g = new HeadlessGame();
        // Set after the first start wrote its dates; the first tick comes a second later.
        Due(g, StoreKeys.TIME_DIARY, 5 * 3600 + 1);
        // The extra second makes up for the wait before the first tick, so tick 1 shows a full
        // 05:00:00.
        Due(g, StoreKeys.TIME_HOUR, 30 * 60 + 1);
        for (int tick = 1; tick <= 12; tick++)
        {
            ToTick(g, tick);
            // Ticks 1 to 4 and 10 to 12 show the daily countdown, ticks 5 to 9 the hourly one. At
            // tick 5 the hourly label has 1801 - 5 = 1796 seconds left, 00:29:56.
            bool daily = tick % 10 < 5;
            long left = (daily ? 5 * 3600 + 1 : 30 * 60 + 1) - tick;
            Assert.Equal((daily ? "DAILY BONUS" : "HOURLY BONUS", "  " + Fmt.Countdown(left), true), Label(g));
        }
        // The edge the player sees first: the full five hours, then the full half hour.
        Assert.Equal("05:00:00", Fmt.Countdown(5 * 3600));
        Assert.Equal("00:30:00", Fmt.Countdown(30 * 60));
        // From a day upwards the countdown puts the number of days in front: 26 hours is one day
        // and two hours.
        Assert.Equal("1.02:00:00", Fmt.Countdown(26 * 3600));
    }

    [Fact]
    public void First_run_blinks_the_daily_bonus_and_its_press_opens_the_wheel_then_the_hourly_blinks()
    {
        var g = new HeadlessGame();
        ToTick(g, 1);
        // DESTACAR: the name, nothing, the name, nothing, 0.15 s apart, then the name stays.
        var seen = new List<string>();
        // Reads first and then advances, so the samples fall at 0, 0.15, 0.3, 0.45 and 0.6 s after
        // the tick. The loop ends at 0.75 s, before the next tick can restart the blinking.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(g.Balance.NAME_BONUS.Text);
            g.Scheduler.RunFor(0.15);
        }
        Assert.Equal(["DAILY BONUS", "", "DAILY BONUS", "", "DAILY BONUS"], seen);
        Assert.False(g.Balance.tiempo_bonus.Visible);
        Assert.Equal(CS_BALANCE.DIARIO, g.Balance.ESTADO());

        g.Balance.PULSAR_BONUS();
        Assert.True(g.Maquina.ENJUEGO, "the machine is held while the wheel opens");
        Assert.True(g.Scheduler.RunUntil(() => g.Root.DIARIO.ESPERANDO_SPIN, 10));
        Assert.False(g.Maquina.ENJUEGO);
        Assert.True(g.Root.DIARIO.EN_RULETA);
        // The next wheel is already set 24 hours ahead here, before this one has been spun. The
        // lower bound leaves six seconds for the opening.
        Assert.InRange((Stored(g, StoreKeys.TIME_DIARY) - g.Ctx.Clock.Now).TotalMinutes, 1439.9, 1440.01);

        // The daily bonus is now counting down while the hourly one is still due, but the label
        // takes that up only at the next tick.
        int next = g.Balance.segundero + 1;
        ToTick(g, next);
        Assert.Equal("HOURLY BONUS", g.Balance.NAME_BONUS.Text);
        // The wheel is open: the bonus button does not open a second one.
        g.Balance.PULSAR_BONUS();
        Assert.Empty(g.Winner.Shown);
    }

    [Fact]
    public void Hourly_at_level_7_celebrates_600_pays_600_once_and_schedules_the_reminder_an_hour_ahead()
    {
        // Only the push service is replaced; the recording doubles the game was built with stay.
        // It runs on the game's scheduler and leaves its notifications as files that the test can
        // read.
        var g = new HeadlessGame(services: (ctx, s) => s with { Push = new LocalPushService(Path.Combine(_dir, "push"), ctx.Scheduler, ctx.Log) });
        g.Prefs.SetInt(StoreKeys.LEVEL, 7);
        Due(g, StoreKeys.TIME_DIARY, 5 * 3600);
        Due(g, StoreKeys.TIME_HOUR, -10);
        // Read after the start, so the payment is checked as a difference and not against an
        // assumed opening balance.
        long before = g.Prefs.GetLong(StoreKeys.BALANCE);

        g.Balance.PULSAR_BONUS();
        g.Scheduler.RunFor(0.5);
        g.Balance.PULSAR_BONUS(); // a second press while it celebrates
        // The coins are paid when the 1.9 s celebration ends, so nothing has arrived after 0.5 s.
        // By 2.5 s it has ended, and the second press must have added neither a celebration nor a
        // payment.
        Assert.Equal(before, g.Prefs.GetLong(StoreKeys.BALANCE));
        g.Scheduler.RunFor(2);

        Assert.Equal([("BONUS_WIN", 600L)], g.Winner.Shown);
        Assert.Equal(before + 600, g.Prefs.GetLong(StoreKeys.BALANCE));
        Assert.InRange((Stored(g, StoreKeys.TIME_HOUR) - g.Ctx.Clock.Now).TotalMinutes, 59.9, 60.01);
        Assert.False(g.Maquina.ENJUEGO, "the hourly bonus never holds the machine");
        var file = Assert.Single(LocalPushService.NotificationFiles(Path.Combine(_dir, "push")));
        using var reminder = JsonDocument.Parse(File.ReadAllText(file));
        // The "U" pattern writes universal time without marking the parsed value as such, so the
        // moment of collecting is converted to universal time before the two are subtracted.
        var due = DateTime.ParseExact(reminder.RootElement.GetProperty("send_after").GetString()!, "U", GameCulture.EnUs);
        // Collected at the celebration's end, 1.9 s after the press.
        var collected = g.Ctx.Clock.Now.AddSeconds(-0.6).ToUniversalTime();
        // The tolerance of 0.02 minutes is 1.2 s, enough for the fraction of a second that the
        // text format drops.
        Assert.InRange((due - collected).TotalMinutes, 59.98, 60.02);
        Assert.Equal("\U0001F4B8Take a break!", reminder.RootElement.GetProperty("headings").GetProperty("en").GetString());
    }

    [Fact]
    public void A_press_during_a_spin_does_nothing()
    {
        var g = new HeadlessGame();
        Due(g, StoreKeys.TIME_DIARY, 5 * 3600);
        Due(g, StoreKeys.TIME_HOUR, -10);
        g.Maquina.ENJUEGO = true;
        g.Balance.PULSAR_BONUS();
        // Longer than a celebration lasts, so a bonus that was wrongly accepted would have been
        // paid by now and its date moved ahead.
        g.Scheduler.RunFor(3);
        Assert.Empty(g.Winner.Shown);
        Assert.True(Stored(g, StoreKeys.TIME_HOUR) < g.Ctx.Clock.Now);
    }

    [Fact]
    public void A_due_date_that_does_not_read_counts_as_ready_with_one_log_line()
    {
        var g = new HeadlessGame();
        Due(g, StoreKeys.TIME_DIARY, 5 * 3600);
        g.Prefs.SetString(StoreKeys.TIME_HOUR, "not a date");
        ToTick(g, 3);
        Assert.Equal(CS_BALANCE.HORARIO, g.Balance.ESTADO());
        // Several ticks pass while the text is unreadable, so a single line shows that the warning
        // is not repeated with each tick.
        Assert.Single(g.Log.Lines, l => l.Contains("TIME_HOUR is not a date", StringComparison.Ordinal));
        g.Balance.PULSAR_BONUS();
        g.Scheduler.RunFor(3);
        Assert.True(Stored(g, StoreKeys.TIME_HOUR) > g.Ctx.Clock.Now, "collecting writes a good date again");
    }

    [Fact]
    public void The_calendar_takes_a_day_only_while_the_wheel_is_ready_and_its_day_opens_the_wheel()
    {
        var g = new HeadlessGame();
        // The first start's greetings, answered as a player would.
        for (double quiet = 0; quiet < 1.5; quiet = g.Root.AnswerPopup() ? 0 : quiet + 0.25) g.Scheduler.RunFor(0.25);
        g.Prefs.SetInt(StoreKeys.DIAS_CONSECUTIVOS, 8); // past the week: the ninth day is the second of a new week

        g.Balance.PULSAR_DIARY();
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "DIARY", 5));
        Assert.Equal(9, g.Prefs.GetInt(StoreKeys.DIAS_CONSECUTIVOS));
        // Day 9 falls on index (9 - 1) % 7 = 1 of the week's buttons, and no other day may be
        // pressable.
        var pressable = g.Carteles.CALENDARIO.Select((b, i) => (b, i)).Where(x => x.b.Interactable).Select(x => x.i).ToList();
        Assert.Equal([1], pressable);
        Assert.Equal("YOUR DAILY WHEEL IS READY!", g.Carteles.DIARY_TX.Text);

        g.Carteles.CALENDARIO[1].SendPointerDown(0);
        g.Carteles.CALENDARIO[1].SendPointerUp(0);
        Assert.True(g.Scheduler.RunUntil(() => g.Root.DIARIO.ESPERANDO_SPIN, 10));
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown is null, 5));

        // Not ready: the calendar says when, and no day can be taken.
        g.Balance.PULSAR_DIARY();
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "DIARY", 5));
        // Opening the calendar counts a day only when the wheel is ready: the first opening went
        // from 8 to 9, this one leaves 9.
        Assert.Equal(9, g.Prefs.GetInt(StoreKeys.DIAS_CONSECUTIVOS));
        Assert.DoesNotContain(g.Carteles.CALENDARIO, b => b.Interactable);
        // The seconds are left out of the comparison because opening the wheel and closing the
        // popup have used up a few of the 24 hours.
        Assert.StartsWith("NEXT WHEEL IN 23:59:", g.Carteles.DIARY_TX.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wheel_left_open_is_offered_again_at_the_next_start_without_taking_a_new_day()
    {
        var g = new HeadlessGame();
        g.Balance.PULSAR_BONUS();
        Assert.True(g.Scheduler.RunUntil(() => g.Root.DIARIO.ESPERANDO_SPIN, 10));
        var day = Stored(g, StoreKeys.TIME_DIARY);

        // The game ends with the wheel up; the next start finds it in the store.
        var again = new HeadlessGame(prefs: g.Prefs);
        // Only the store is shared with the first game. The saved due date is a day ahead, yet the
        // wheel counts as ready because it was opened and not spun.
        Assert.True(again.Balance.DIARIO_LISTO);
        Assert.Equal(CS_BALANCE.DIARIO, again.Balance.ESTADO());
        again.Balance.PULSAR_BONUS();
        Assert.True(again.Scheduler.RunUntil(() => again.Root.DIARIO.ESPERANDO_SPIN, 10));
        // Opening the wheel again keeps the date saved the first time, so a restart neither delays
        // the next wheel nor uses up another day.
        Assert.Equal(day, Stored(again, StoreKeys.TIME_DIARY));
        Assert.False(again.Balance.DIARIO_LISTO);
    }
}
