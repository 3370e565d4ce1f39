using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Game.Core;
using Xunit.Abstractions;
using Xdo = Orovane.Desktop.Tests.WindowSmokeTests.Xdo;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The daily wheel opened with the B key in a real window and the game killed with SIGKILL before its
/// prize was paid, then started again on the same data folder: the next start offers that day's wheel
/// again (never a new day, never a second prize), a spin drawn before the kill lands on the same
/// segment, and once paid the wheel is not offered again. Every coin is checked against the store.
/// </summary>
[Collection(GameProcesses.Name)]
public class WheelKillTests(ITestOutputHelper output)
{
    private const long StartBalance = 20_000;
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    // The opening: the wheel rises (about 26 frames), 0.2 s, the cursors come in (about 51 frames).
    private static readonly TimeSpan Opening = TimeSpan.FromSeconds(3);

    private static GameBench Bench() => new(0, store =>
    {
        store.SetLong(StoreKeys.BALANCE, StartBalance);
        store.SetBool(StoreKeys.WelcomePending, false);
        // Only the daily bonus is ready, so B opens the wheel and nothing else.
        store.SetString(StoreKeys.TIME_HOUR, GameCulture.FormatDate(DateTime.Now.AddHours(5)));
    });

    [NeedsDisplayFact]
    public void Killed_with_the_wheel_open_and_unspun_the_next_start_offers_it_and_pays_it_once()
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the wheel kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = Bench();
        using (var game = bench.Start())
        {
            bench.PressUntil("b", "JUGAR_DIARIO", game);
            Thread.Sleep(Opening);
            GameBench.Kill(game);
        }
        DateTime nextDay;
        using (var store = bench.Inspect())
        {
            Assert.NotEqual("", store.GetString(StoreKeys.DIARIO_ABIERTO));
            Assert.Equal(StartBalance, store.GetLong(StoreKeys.BALANCE));
            Assert.True(GameCulture.TryParseDate(store.GetString(StoreKeys.TIME_DIARY), out nextDay));
            Assert.InRange((nextDay - DateTime.Now).TotalHours, 23.9, 24.01);
        }

        long paid;
        using (var game = bench.Start())
        {
            bench.PressUntil("b", "DAILY WHEEL RESUMED", game);
            Thread.Sleep(Opening);
            string log = bench.PressUntil("space", "DAILY WHEEL PAID ", game);
            paid = Paid(log);
            GameBench.Kill(game);
        }
        output.WriteLine($"the kept wheel paid {paid}");
        using (var store = bench.Inspect())
        {
            Assert.Equal(StartBalance + paid, store.GetLong(StoreKeys.BALANCE));
            Assert.Equal("", store.GetString(StoreKeys.DIARIO_ABIERTO));
            Assert.True(GameCulture.TryParseDate(store.GetString(StoreKeys.TIME_DIARY), out var day));
            Assert.Equal(nextDay, day); // the kept wheel took no new day
        }

        // Paid, the wheel is not offered again: the bonus button has nothing to start.
        using (var game = bench.Start())
        {
            for (int i = 0; i < 6; i++)
            {
                Xdo.Run("key", "b");
                Thread.Sleep(250);
            }
            GameBench.Kill(game);
        }
        Assert.DoesNotContain("JUGAR_DIARIO", bench.Log());
        using (var store = bench.Inspect()) Assert.Equal(StartBalance + paid, store.GetLong(StoreKeys.BALANCE));
    }

    [NeedsDisplayFact]
    public void Killed_during_the_spin_the_next_start_lands_on_the_same_segment_and_pays_once()
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the wheel kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = Bench();
        int segment;
        using (var game = bench.Start())
        {
            bench.PressUntil("b", "JUGAR_DIARIO", game);
            Thread.Sleep(Opening);
            // The spin turns for about 4.4 s after its draw: the kill lands while it turns.
            string log = bench.PressUntil("space", "DAILY WHEEL SEGMENT ", game);
            GameBench.Kill(game);
            segment = Segment(log);
        }
        Assert.DoesNotContain("DAILY WHEEL PAID", bench.Log());
        using (var store = bench.Inspect()) Assert.Equal(StartBalance, store.GetLong(StoreKeys.BALANCE));

        long paid;
        using (var game = bench.Start())
        {
            bench.PressUntil("b", $"DAILY WHEEL RESUMED (segment {segment} drawn)", game);
            Thread.Sleep(Opening);
            string log = bench.PressUntil("space", "DAILY WHEEL PAID ", game);
            Assert.Equal(segment, Segment(log));
            paid = Paid(log);
            Thread.Sleep(1500); // the panel closes
            GameBench.Kill(game);
        }
        output.WriteLine($"segment {segment} drawn before the kill, {paid} paid after it");
        using (var store = bench.Inspect())
        {
            Assert.Equal(StartBalance + paid, store.GetLong(StoreKeys.BALANCE));
            Assert.Equal("", store.GetString(StoreKeys.DIARIO_ABIERTO));
        }
        string rest = bench.RunToRest();
        Assert.DoesNotContain("DAILY WHEEL", rest.Replace("DAILY WHEEL KEPT", "", StringComparison.Ordinal));
        using (var store = bench.Inspect()) Assert.Equal(StartBalance + paid, store.GetLong(StoreKeys.BALANCE));
    }

    private static long Paid(string log)
    {
        var m = Regex.Match(log, @"DAILY WHEEL PAID (\d+)");
        Assert.True(m.Success, log);
        return long.Parse(m.Groups[1].Value, C);
    }

    private static int Segment(string log)
    {
        var m = Regex.Matches(log, @"DAILY WHEEL SEGMENT (\d+)");
        Assert.True(m.Count > 0, log);
        return int.Parse(m[^1].Groups[1].Value, C);
    }
}
