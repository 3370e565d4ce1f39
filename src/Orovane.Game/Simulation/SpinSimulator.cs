using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Machine;

namespace Orovane.Game.Simulation;

/// <summary>What one simulated player saw.</summary>
public sealed class SimStats
{
    public long Spins;
    public double Win;        // line wins + bonus prizes, in bets
    public double BonusWin;   // bonus prizes, in bets
    public double WinSquares; // sum of each spin's total squared (for the standard error)
    public long Hits;         // spins paying something (a line win or a bonus game)
    public long Bonuses;
    public double MaxWin;
    public int FinalHueco;
    public float LedgerRatio;
    public double HuecoSpinSum; // gap rate summed over spins (its mean over the run)
    public long Upgrades;

    /// <summary>Spins played at each gap rate 0 to 100 (above 100 counts as 100).</summary>
    public readonly long[] HuecoSpins = new long[101];

    public double Return => Spins == 0 ? 0 : Win / Spins;
    public double BaseReturn => Spins == 0 ? 0 : (Win - BonusWin) / Spins;
    public double BonusReturn => Spins == 0 ? 0 : BonusWin / Spins;
    public double HitRate => Spins == 0 ? 0 : (double)Hits / Spins;
    public double BonusRate => Spins == 0 ? 0 : (double)Bonuses / Spins;
    public double MeanHueco => Spins == 0 ? 0 : HuecoSpinSum / Spins;

    /// <summary>Standard error of <see cref="Return"/> (spins taken as independent).</summary>
    public double StandardError => Spins < 2 ? 0 : Math.Sqrt(Math.Max(0, WinSquares / Spins - Return * Return) / (Spins - 1));

    public void Add(SimStats o)
    {
        Spins += o.Spins;
        Win += o.Win;
        BonusWin += o.BonusWin;
        WinSquares += o.WinSquares;
        Hits += o.Hits;
        Bonuses += o.Bonuses;
        MaxWin = Math.Max(MaxWin, o.MaxWin);
        HuecoSpinSum += o.HuecoSpinSum;
        Upgrades += o.Upgrades;
        for (int i = 0; i < HuecoSpins.Length; i++) HuecoSpins[i] += o.HuecoSpins[i];
    }

    /// <summary>Share of the spins played with the gap rate at or below <paramref name="low"/> or at or above <paramref name="high"/>.</summary>
    public double ShareAtBounds(int low, int high)
    {
        long n = 0;
        for (int i = 0; i < HuecoSpins.Length; i++) if (i <= low || i >= high) n += HuecoSpins[i];
        return Spins == 0 ? 0 : (double)n / Spins;
    }
}

/// <summary>
/// One simulated player at a fixed bet: the game's outcome draw and evaluation (<see cref="SlotCore"/>),
/// the rake ledger's regulation (<see cref="RakeLedger"/>), the bonus prize draw and, on the
/// progressive theme, the board's per-spin counting, upgrades and reset (<see cref="BaleBoard"/>),
/// in the order a spin runs them: count the spin, draw, pay the line win, play and pay the bonus
/// game, then the upgrade due on that spin.
/// </summary>
public sealed class SimulatedPlayer
{
    private const int LampsPerUpgrade = 20;

    private readonly MachineTheme _theme;
    private readonly SlotCore _core;
    private readonly BaleBoard _board = new();
    private readonly BonusStrategy _strategy;
    private readonly bool _regulate;
    private FastUniform _rng;
    private RakeLedger _ledger;
    private int _lamps;
    private double[]? _fixedBoardValues;

    public SimulatedPlayer(MachineTheme theme, ulong seed, BonusStrategy strategy, int? fixedHueco = null, IReadOnlyList<CS_SYMBOL>? symbols = null)
    {
        _theme = theme;
        _core = symbols is null ? theme.CreateCore() : new SlotCore(theme.Lines, symbols, SlotCore.ParseFreq(theme.Freq));
        _strategy = strategy;
        _rng = new FastUniform(seed);
        _regulate = fixedHueco is null;
        _ledger = new RakeLedger(fixedHueco ?? theme.Hueco);
    }

    public SimStats Stats { get; } = new();

    public RakeLedger Ledger => _ledger;

    /// <summary>Plays the spins; calls <paramref name="progress"/> with the spins done since the last call, now and then.</summary>
    public void Run(long spins, Action<long>? progress = null)
    {
        var core = _core;
        var stats = Stats;
        var huecoSpins = stats.HuecoSpins;
        int bonus2 = _theme.Bonus2;
        bool progressive = _theme.Progressive;
        // counters in locals for the loop, added to the stats at the end
        double sumWin = 0, sumBonus = 0, sumSquares = 0, maxWin = stats.MaxWin;
        long hits = 0, bonuses = 0, upgrades = 0, huecoSum = 0, chunk = 0;
        for (long n = 0; n < spins; n++)
        {
            if (_regulate) _ledger.AddSpin();
            else _ledger.spin += 1f;
            int hueco = _ledger.HUECO_ACTUAL;

            bool upgradeDue = false;
            if (progressive) upgradeDue = ++_lamps == LampsPerUpgrade;

            core.Draw(ref _rng, hueco, bonus2);
            float win = core.COMPROBAR_COMBINACION(out bool bonus, highlight: false);
            if (win != 0f) _ledger.AddWin(win);
            double total = win;
            if (bonus)
            {
                _ledger.AddBonus();
                float prize = PlayBonus();
                if (prize != 0f) _ledger.AddWin(prize);
                total += prize;
                sumBonus += prize;
                bonuses++;
                if (progressive)
                {
                    _board.Reset();
                    _lamps = 0;
                }
            }
            if (upgradeDue)
            {
                int pos = _board.DrawUpgradePosition(ref _rng);
                if (pos >= 0)
                {
                    _board.Raise(BaleBoard.ORDEN[pos]);
                    upgrades++;
                }
                _lamps = 0;
            }

            if (total > 0)
            {
                sumWin += total;
                sumSquares += total * total;
                hits++;
                if (total > maxWin) maxWin = total;
            }
            huecoSum += hueco;
            huecoSpins[(uint)hueco <= 100u ? hueco : hueco < 0 ? 0 : 100]++;

            if (progress is not null && ++chunk == 1 << 18)
            {
                progress(chunk);
                chunk = 0;
            }
        }
        stats.Spins += spins;
        stats.Win += sumWin;
        stats.BonusWin += sumBonus;
        stats.WinSquares += sumSquares;
        stats.Hits += hits;
        stats.Bonuses += bonuses;
        stats.Upgrades += upgrades;
        stats.HuecoSpinSum += huecoSum;
        stats.MaxWin = maxWin;
        stats.FinalHueco = _ledger.HUECO_ACTUAL;
        stats.LedgerRatio = _ledger.spin == 0 ? 0 : _ledger.win / _ledger.spin;
        if (progress is not null && chunk > 0) progress(chunk);
    }

    /// <summary>Up to four offers; offers 1 to 3 go by the strategy, the fourth is taken.</summary>
    private float PlayBonus()
    {
        for (int num = 1; ; num++)
        {
            float prize = _board.DrawOffer(ref _rng).Prize(_theme.X2Lamp);
            if (num == 4 || Takes(prize, num)) return prize;
        }
    }

    private bool Takes(float prize, int num)
    {
        switch (_strategy.Kind)
        {
            case BonusStrategyKind.TakeFirst: return true;
            case BonusStrategyKind.TakeLast: return false;
            case BonusStrategyKind.Threshold: return prize >= _strategy.Threshold;
            default:
                // the value of refusing: the expected prize of the offers still to come on this board
                var values = _theme.Progressive || _fixedBoardValues is null
                    ? new BonusPrizeMath(_board, _theme.X2Lamp).OptimalThresholds()
                    : _fixedBoardValues;
                if (!_theme.Progressive) _fixedBoardValues = values;
                return prize >= values[num];
        }
    }
}

/// <summary>Runs simulated players on several threads and adds up what they saw.</summary>
public static class SpinSimulator
{
    public sealed record Result(SimStats Total, IReadOnlyList<SimStats> Players, double Seconds)
    {
        public double SpinsPerSecond => Seconds > 0 ? Total.Spins / Seconds : 0;
    }

    /// <summary>
    /// Splits the spins over <paramref name="threads"/> independent players (one player per thread,
    /// each with its own ledger and generator seeded from <paramref name="seed"/>).
    /// </summary>
    public static Result Run(MachineTheme theme, long spins, int threads, ulong seed, BonusStrategy strategy,
        int? fixedHueco = null, Action<long>? progress = null)
    {
        threads = (int)Math.Clamp(threads, 1, Math.Max(1, spins));
        var players = new SimulatedPlayer[threads];
        SimulatedPlayer Create(int t) => new(theme, seed + (ulong)t * 0x9E3779B97F4A7C15UL, strategy, fixedHueco);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (threads == 1)
        {
            players[0] = Create(0);
            players[0].Run(spins, progress);
        }
        else
        {
            // Every player reads shared tables and singletons (the null log, the theme's symbols,
            // the static pay and layout tables) on every spin. Created lazily by the first worker,
            // they would sit in that worker's allocation area next to the state it writes on every
            // spin, and every other thread would stall on those cache lines (15 threads ran at a
            // third of 15 processes). A throwaway player built here creates them all on this thread.
            // Each real player is then built on its own thread, between two pads, so its hot state
            // stays off other players' cache lines even after a collection packs the survivors.
            _ = Create(0);
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                long share = spins / threads + (t < spins % threads ? 1 : 0);
                int index = t;
                workers[t] = new Thread(() =>
                {
                    var pad0 = new byte[4096]; var player = Create(index); var pad1 = new byte[4096];
                    players[index] = player;
                    player.Run(share, progress); GC.KeepAlive(pad0); GC.KeepAlive(pad1);
                })
                { IsBackground = true, Name = "sim-" + t };
                workers[t].Start();
            }
            foreach (var w in workers) w.Join();
        }
        watch.Stop();
        var total = new SimStats();
        foreach (var p in players) total.Add(p.Stats);
        total.FinalHueco = players[0].Stats.FinalHueco;
        total.LedgerRatio = players[0].Stats.LedgerRatio;
        return new Result(total, players.Select(p => p.Stats).ToArray(), watch.Elapsed.TotalSeconds);
    }
}
