using System.Globalization;
using System.Text.RegularExpressions;
using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Platform.Local;
using Xunit.Abstractions;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;
using Xdo = Orovane.Desktop.Tests.WindowSmokeTests.Xdo;

namespace Orovane.Desktop.Tests;

/// <summary>
/// A bonus game played with real keys in a real window and cut short with SIGKILL, then the game
/// started again on the same data folder. The spin that started the bonus game was paid for, so the
/// next start carries it on where it stood: at the offer it was on with that offer's draw (quitting
/// never redraws an offer), or at the prize taken and not yet paid. Every coin is checked against the
/// store: nothing is lost and nothing is paid twice. The store is rigged so the first spin starts the
/// bonus game (the third reel holds nothing but the bonus symbol, no gaps).
/// </summary>
[Collection(GameProcesses.Name)]
public class BonusKillTests(ITestOutputHelper output)
{
    private const long StartBalance = 100_000;
    private const int BetIndex = 1;
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [NeedsDisplayTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void Killed_during_the_choice_of_offer_2_it_resumes_at_offer_2_with_the_same_offer(int theme)
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the bonus kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = new Bench(theme);

        Offer offer;
        Spin spin;
        using (var game = bench.Start())
        {
            spin = bench.Spin(game);
            var first = Offer.Parse(bench.WaitFor("BONUS OFFER 1: ", game), 1);
            // The back key offers no way out of a paid bonus game: the choice stays the player's.
            Thread.Sleep(TimeSpan.FromSeconds(first.RevealSeconds(theme) + 0.8));
            Xdo.Run("key", "Escape");
            bench.PressUntil("t", "BONUS TRY offer 1: ", game);
            Assert.DoesNotContain("] : SALIR", bench.Log());
            offer = Offer.Parse(bench.WaitFor("BONUS OFFER 2: ", game), 2);
            // No line says the choice is open: it opens when the reveal has run its known course.
            Thread.Sleep(TimeSpan.FromSeconds(offer.RevealSeconds(theme) + 0.8));
            bench.Kill(game);
        }
        string killed = bench.Log();
        Assert.DoesNotContain("offer 2: ", killed); // not answered: the kill came during the choice
        output.WriteLine($"theme {theme}: killed at offer 2, {offer}");

        float media;
        using (var store = bench.Inspect())
        {
            Assert.True(BonusPlay.TryParse(store.GetString(StoreKeys.BONUS_PLAY), out var play), store.GetString(StoreKeys.BONUS_PLAY));
            Assert.Equal(spin.Id, play!.Spin);
            Assert.Equal(2, play.Offer);
            var drawn = Assert.NotNull(play.Drawn);
            Assert.Equal(offer.Bales, Enumerable.Range(0, BaleBoard.Bales).Where(drawn.IsSelected).ToArray());
            Assert.Equal(offer.X2, drawn.X2);
            Assert.Equal(offer.Prize, drawn.Prize(theme == 0));
            var open = Journal(store).Open;
            Assert.NotNull(open);
            Assert.Equal((BonusStage.Due, true), (open.Bonus, open.WinPaid));
            Assert.Equal(StartBalance - spin.Bet + spin.Win, store.GetLong(StoreKeys.BALANCE));
            media = store.GetFloat(StoreKeys.MAQ_BONUS_MEDIA);
        }

        // Killed again in the resumed choice: the kept draw stays as it was.
        string kept;
        using (var store = bench.Inspect()) kept = store.GetString(StoreKeys.BONUS_PLAY);
        using (var game = bench.Start())
        {
            bench.WaitFor($"SPIN {spin.Id} BONUS RESUMED AT OFFER 2", game);
            // The opening comes first again (six waves of 0.4 s), then the offer's announce and drum roll (1.5 s).
            Thread.Sleep(TimeSpan.FromSeconds(2.4 + 1.5 + offer.RevealSeconds(theme) + 0.8));
            bench.Kill(game);
        }
        Assert.DoesNotContain("BONUS OFFER", bench.Log());
        Assert.DoesNotContain("offer 2: ", bench.Log());
        using (var store = bench.Inspect()) Assert.Equal(kept, store.GetString(StoreKeys.BONUS_PLAY));

        using (var game = bench.Start())
        {
            bench.WaitFor($"SPIN {spin.Id} BONUS RESUMED AT OFFER 2", game);
            string log = bench.PressUntil("Return", "BONUS TAKE offer 2: ", game);
            Assert.Equal(offer.Prize, Prize(log, @"BONUS TAKE offer 2: (\S+)"));
            log = bench.WaitFor($"SPIN {spin.Id} CLOSED", game);
            bench.Kill(game);

            // The kept draw was shown again, none was made.
            Assert.DoesNotContain("BONUS OFFER", log);
            long coins = Coins(offer.Prize, theme == 2 ? media : spin.Bet);
            Assert.Contains($"SPIN {spin.Id} BONUS WORTH {coins}\n", log);
            Assert.Contains($"SPIN {spin.Id} BONUS PAID {coins}\n", log);
            Assert.Contains($"SPIN {spin.Id} SETTLED PAID {coins}\n", log);
            output.WriteLine($"theme {theme}: resumed at offer 2, took {offer.Prize.ToString(C)}, {coins} coins paid");
            bench.CheckPaidOnce(spin, coins);
        }
    }

    [NeedsDisplayTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void Killed_after_the_take_and_before_the_payment_it_pays_the_prize_once(int theme)
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the bonus kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = new Bench(theme);

        Spin spin;
        float prize;
        long coins;
        using (var game = bench.Start())
        {
            spin = bench.Spin(game);
            bench.WaitFor("BONUS OFFER 1: ", game);
            // The prize is on the screen for 2.5 s before it is paid: the kill lands inside them.
            string log = bench.PressUntil("Return", $"SPIN {spin.Id} BONUS WORTH ", game);
            bench.Kill(game);
            prize = Prize(log, @"BONUS TAKE offer 1: (\S+)");
            coins = long.Parse(Regex.Match(log, $@"SPIN {spin.Id} BONUS WORTH (\d+)").Groups[1].Value, C);
        }
        Assert.DoesNotContain("BONUS PAID", bench.Log());

        using (var store = bench.Inspect())
        {
            var open = Journal(store).Open;
            Assert.NotNull(open);
            Assert.Equal((BonusStage.Drawn, false), (open.Bonus, open.PrizePaid));
            Assert.Equal(prize, open.Prize);
            Assert.Equal(Coins(prize, theme == 2 ? store.GetFloat(StoreKeys.MAQ_BONUS_MEDIA) : spin.Bet), coins);
            Assert.Equal((coins, coins + spin.Win), (open.Owed, open.Worth));
            Assert.False(store.HasKey(StoreKeys.BONUS_PLAY));
            Assert.Equal(StartBalance - spin.Bet + spin.Win, store.GetLong(StoreKeys.BALANCE));
        }

        using (var game = bench.Start())
        {
            bench.WaitFor($"SPIN {spin.Id} BONUS RESUMED AT THE PRIZE {prize.ToString(C)}\n", game);
            string log = bench.WaitFor($"SPIN {spin.Id} CLOSED", game);
            bench.Kill(game);
            Assert.DoesNotContain("BONUS OFFER", log);
            Assert.Contains($"SPIN {spin.Id} BONUS PAID {coins}\n", log);
            Assert.Contains($"SPIN {spin.Id} SETTLED PAID {coins}\n", log);
        }
        output.WriteLine($"theme {theme}: killed after taking {prize.ToString(C)}, {coins} coins paid at the next start");
        bench.CheckPaidOnce(spin, coins);

        // A third start finds nothing to settle and pays nothing more.
        string idle = bench.RunToRest();
        Assert.DoesNotContain("RESUMED", idle);
        bench.CheckPaidOnce(spin, coins);
    }

    [NeedsDisplayTheory]
    [InlineData(0)]
    public void Killed_after_the_payment_nothing_is_paid_twice(int theme)
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the bonus kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = new Bench(theme);

        Spin spin;
        long coins;
        using (var game = bench.Start())
        {
            spin = bench.Spin(game);
            bench.WaitFor("BONUS OFFER 1: ", game);
            bench.PressUntil("Return", "BONUS TAKE offer 1: ", game);
            // The celebration of the prize runs before the spin is closed: the kill lands inside it.
            string log = bench.WaitFor($"SPIN {spin.Id} BONUS PAID ", game);
            bench.Kill(game);
            coins = long.Parse(Regex.Match(log, $@"SPIN {spin.Id} BONUS PAID (\d+)").Groups[1].Value, C);
        }
        Assert.DoesNotContain($"SPIN {spin.Id} CLOSED", bench.Log());
        using (var store = bench.Inspect())
        {
            var open = Journal(store).Open;
            Assert.NotNull(open);
            Assert.Equal((BonusStage.Drawn, true, 0L), (open.Bonus, open.PrizePaid, open.Owed));
            Assert.Equal(StartBalance - spin.Bet + spin.Win + coins, store.GetLong(StoreKeys.BALANCE));
        }

        string again = bench.RunToRest();
        Assert.Contains($"SPIN {spin.Id} RESUMED OWES 0\n", again);
        Assert.Contains($"SPIN {spin.Id} SETTLED PAID 0\n", again);
        Assert.DoesNotContain("BONUS RESUMED", again);
        Assert.DoesNotContain("BONUS PAID", again);
        bench.CheckPaidOnce(spin, coins);
    }

    [NeedsDisplayTheory]
    [InlineData(2)]
    public void Killed_after_refusing_the_third_offer_it_resumes_at_the_fourth_and_takes_it(int theme)
    {
        if (!Xdo.Available)
        {
            output.WriteLine("xdotool is not installed: the bonus kill test did nothing (apt-get install xdotool)");
            return;
        }
        var bench = new Bench(theme);

        Spin spin;
        using (var game = bench.Start())
        {
            spin = bench.Spin(game);
            for (int n = 1; n <= 3; n++)
            {
                bench.WaitFor($"BONUS OFFER {n}: ", game);
                bench.PressUntil("t", $"BONUS TRY offer {n}: ", game);
            }
            bench.Kill(game);
        }
        Assert.DoesNotContain("BONUS OFFER 4", bench.Log()); // the announce of the last offer comes before its draw
        using (var store = bench.Inspect())
        {
            Assert.True(BonusPlay.TryParse(store.GetString(StoreKeys.BONUS_PLAY), out var play), store.GetString(StoreKeys.BONUS_PLAY));
            Assert.Equal((spin.Id, 4, (BonusOffer?)null), (play!.Spin, play.Offer, play.Drawn));
        }

        using (var game = bench.Start())
        {
            bench.WaitFor($"SPIN {spin.Id} BONUS RESUMED AT OFFER 4", game);
            string log = bench.WaitFor($"SPIN {spin.Id} CLOSED", game);
            bench.Kill(game);
            var offer = Offer.Parse(log, 4);
            Assert.DoesNotMatch("BONUS OFFER [123]", log);
            var paid = Regex.Match(log, $@"SPIN {spin.Id} BONUS PAID (\d+)");
            Assert.True(paid.Success, log);
            long coins = long.Parse(paid.Groups[1].Value, C);
            Assert.Contains($"SPIN {spin.Id} SETTLED PAID {coins}\n", log);
            output.WriteLine($"theme {theme}: resumed at the fourth offer, {offer}, {coins} coins paid");
            bench.CheckPaidOnce(spin, coins);
        }
    }

    private static SpinJournal Journal(SqlitePreferences store) => new(store, new Orovane.Game.Platform.MemoryLog());

    private static float Prize(string log, string pattern)
    {
        var m = Regex.Match(log, pattern);
        Assert.True(m.Success, $"no \"{pattern}\" in\n{log}");
        return float.Parse(m.Groups[1].Value, NumberStyles.Float, C);
    }

    /// <summary>A prize multiple in coins at a bet, as the game rounds it (halves away from zero).</summary>
    private static long Coins(float prize, float bet) => (long)Math.Round((double)(prize * bet), MidpointRounding.AwayFromZero);

    private sealed record Spin(long Id, long Bet, long Win);

    private sealed record Offer(float Prize, int[] Bales, int X2)
    {
        public static Offer Parse(string log, int num)
        {
            var m = Regex.Match(log, $@"BONUS OFFER {num}: (\S+) \(bales ([\d,]+), x2 draw (\d+)\)");
            Assert.True(m.Success, $"no offer {num} in\n{log}");
            return new Offer(
                float.Parse(m.Groups[1].Value, NumberStyles.Float, C),
                m.Groups[2].Value.Split(',').Select(b => int.Parse(b, C)).ToArray(),
                int.Parse(m.Groups[3].Value, C));
        }

        /// <summary>From the draw to the open choice: a second per bale, one for theme 0's lit x2 lamp, half a second more.</summary>
        public double RevealSeconds(int theme) => Bales.Length + (theme == 0 && X2 == 1 ? 1 : 0) + 0.5;

        public override string ToString() => $"{Prize.ToString(C)} (bales {string.Join(",", Bales)}, x2 draw {X2})";
    }

    /// <summary>One theme's data folder, rigged so its first spin starts the bonus game, and the game runs on it.</summary>
    private sealed class Bench
    {
        private readonly GameBench _bench;

        public Bench(int theme)
        {
            _bench = new GameBench(theme, store =>
            {
                store.SetLong(StoreKeys.BALANCE, StartBalance);
                store.SetBool(StoreKeys.WelcomePending, false);
                store.SetInt(StoreKeys.BET, BetIndex);
                // The third reel shows nothing but the bonus symbol, and there are no gaps: on the
                // one-line themes every spin starts the bonus game. (The forced bonus line set below
                // is the five-line theme's, but that theme sets its own chance again at every start.)
                var weights = SlotCore.ParseFreq(store.GetString(StoreKeys.MAQ_FREQ));
                for (int symbol = 0; symbol < 7; symbol++) weights[symbol * 3 + 2] = symbol == 6 ? 1 : 0;
                store.SetString(StoreKeys.MAQ_FREQ, string.Join("-", weights));
                store.SetInt(StoreKeys.HUECO, -1);
                store.SetInt(StoreKeys.BONUS_2, 1000);
            });
            using var s = Inspect();
            Level = s.GetInt(StoreKeys.LEVEL);
        }

        private int Level { get; }

        public SqlitePreferences Inspect() => _bench.Inspect();

        public GameRun.Running Start() => _bench.Start();

        public string RunToRest() => _bench.RunToRest();

        public void Kill(GameRun.Running game) => GameBench.Kill(game);

        public string Log() => _bench.Log();

        public string WaitFor(string fragment, GameRun.Running game) => _bench.WaitFor(fragment, game);

        public string PressUntil(string key, string fragment, GameRun.Running game) => _bench.PressUntil(key, fragment, game);

        /// <summary>Spins with the space key; the spin's number, charge and line win.</summary>
        public Spin Spin(GameRun.Running game)
        {
            string log = PressUntil("space", " CHARGED ", game);
            var m = Regex.Match(log, @"SPIN (\d+) CHARGED (\d+) WORTH (\d+)");
            Assert.True(m.Success, log);
            return new Spin(long.Parse(m.Groups[1].Value, C), long.Parse(m.Groups[2].Value, C), long.Parse(m.Groups[3].Value, C));
        }

        /// <summary>The spin and its prize paid exactly once: the balance, the closed journal, no bonus game left.</summary>
        public void CheckPaidOnce(Spin spin, long prizeCoins)
        {
            using var store = Inspect();
            var last = Journal(store).Spin;
            Assert.NotNull(last);
            Assert.Equal((spin.Id, true, 0L, spin.Win + prizeCoins), (last.Id, last.Closed, last.Owed, last.Worth));
            Assert.Equal((BonusStage.Drawn, true), (last.Bonus, last.PrizePaid));
            Assert.Equal(spin.Id, store.GetInt(StoreKeys.SPINES));
            Assert.False(store.HasKey(StoreKeys.BONUS_PLAY), store.GetString(StoreKeys.BONUS_PLAY));
            // No level was gained on the way, so no reward is in the balance.
            Assert.Equal(Level, store.GetInt(StoreKeys.LEVEL));
            Assert.Equal(StartBalance - spin.Bet + spin.Win + prizeCoins, store.GetLong(StoreKeys.BALANCE));
        }
    }
}
