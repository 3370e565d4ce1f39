using System.CommandLine;
using System.Globalization;
using System.Text;
using Orovane.Game.Bonus;
using Orovane.Game.Machine;
using Orovane.Game.Simulation;

namespace Orovane.Tools;

/// <summary>
/// The par sheet of a theme: return to player, hit rate, bonus rate and bonus share for every gap
/// rate 0 to 99, as a Markdown table and a PNG plot. The base game is enumerated exactly; the bonus
/// game is exact on a fixed board and simulated on the progressive one. It also reports what other
/// bonus strategies are worth and how the regulated game ends after a long run.
/// </summary>
public sealed class ParSheetTool : ITool
{
    public string Name => "par-sheet";
    public string Summary => "writes a theme's par sheet (table and plot of the return by gap rate)";

    public Command CreateCommand()
    {
        var theme = ToolArgs.Int("--theme", "0|1|2", "the theme", 0, 0, 2);
        var outDir = ToolArgs.Text("--out", "DIR", "where par-sheet-themeN.md and .png go", "docs");
        var perRate = ToolArgs.Long("--spins-per-rate", "N", "spins simulated per gap rate for the progressive board", 2_000_000, 1000);
        var runs = ToolArgs.Int("--runs", "N", "regulated 10M-spin runs with seeds S, S+1, ... (0 skips them)", 30, 0, 10_000);
        var seed = ToolArgs.Long("--seed", "S", "the first seed", 1, 0);
        var command = new Command(Name, Summary) { theme, outDir, perRate, runs, seed };
        command.SetAction(p => Run(p.GetValue(theme), p.GetValue(outDir)!, p.GetValue(perRate), p.GetValue(runs), (ulong)p.GetValue(seed)));
        return command;
    }

    private static int Run(int theme, string outDir, long perRate, int runs, ulong seed)
    {
        var sheet = ParSheet.Build(MachineTheme.For(theme), perRate, runs, seed, Console.Error);
        Directory.CreateDirectory(outDir);
        string png = Path.Combine(outDir, $"par-sheet-theme{theme}.png");
        string md = Path.Combine(outDir, $"par-sheet-theme{theme}.md");
        ParSheetPlot.Save(sheet, png);
        File.WriteAllText(md, sheet.Markdown(Path.GetFileName(png)));
        Console.WriteLine(sheet.Summary());
        Console.WriteLine($"wrote {md} and {png}");
        return 0;
    }
}

/// <summary>The figures of a par sheet and their text.</summary>
internal sealed class ParSheet
{
    public required MachineTheme Theme { get; init; }
    public required ParRow[] Rows { get; init; }
    public required double[] BonusReturnError { get; init; }
    public required bool BonusSimulated { get; init; }
    public required BonusPrizeMath? FixedBoard { get; init; }
    public required (string Name, double Return, double Error, double AtMax, double AtMin)[] Strategies { get; init; }
    public required SimStats[] Runs { get; init; }
    public required ulong Seed { get; init; }
    public required long PerRate { get; init; }
    public required CS_SYMBOL[] Symbols { get; init; }

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static ParSheet Build(MachineTheme theme, long perRate, int runs, ulong seed, TextWriter progress)
    {
        var core = theme.CreateCore();
        var exact = new ExactReturn(core, theme.Bonus2);
        var rows = new ParRow[100];
        var err = new double[100];
        BonusPrizeMath? fixedBoard = null;
        var strategies = new List<(string, double, double, double, double)>();
        string[] names = ["take-first", "take-last", "threshold:20", "threshold:30", "threshold:50", "optimal"];
        if (!theme.Progressive)
        {
            fixedBoard = new BonusPrizeMath(new BaleBoard(), theme.X2Lamp);
            for (int h = 0; h < 100; h++) rows[h] = exact.At(h, fixedBoard.Mean);
            var atDefault = exact.At(theme.Hueco, 0);
            var atMax = exact.At(RakeLedger.DefaultMaxHueco, 0);
            var atMin = exact.At(RakeLedger.DefaultMinHueco, 0);
            foreach (var n in names)
            {
                _ = BonusStrategy.TryParse(n, out var st); // the names were checked when the options were read
                double v = fixedBoard.Value(st);
                strategies.Add((n, atDefault.BaseReturn + atDefault.BonusRate * v, 0,
                    atMax.BaseReturn + atMax.BonusRate * v, atMin.BaseReturn + atMin.BonusRate * v));
            }
        }
        else
        {
            progress.WriteLine($"simulating the progressive board: {perRate:N0} spins at each gap rate 0 to 99");
            Parallel.For(0, 100, h =>
            {
                var r = SpinSimulator.Run(theme, perRate, 1, seed + (ulong)h * 7919, BonusStrategy.TakeFirst, fixedHueco: h).Total;
                var e = exact.At(h, 0);
                rows[h] = e with { BonusReturn = r.BonusReturn };
                err[h] = BonusError(r);
            });
            double At(int h, BonusStrategy st, out double error)
            {
                var r = SpinSimulator.Run(theme, perRate * 5, Environment.ProcessorCount, seed + 17, st, fixedHueco: h).Total;
                error = BonusError(r);
                return exact.At(h, 0).BaseReturn + r.BonusReturn;
            }
            foreach (var n in names)
            {
                _ = BonusStrategy.TryParse(n, out var st); // the names were checked when the options were read
                double ret = At(theme.Hueco, st, out double e);
                strategies.Add((n, ret, e, At(RakeLedger.DefaultMaxHueco, st, out _), At(RakeLedger.DefaultMinHueco, st, out _)));
            }
        }
        var results = new SimStats[runs];
        if (runs > 0)
        {
            progress.WriteLine($"playing {runs} regulated runs of 10,000,000 spins from gap rate {theme.Hueco}");
            Parallel.For(0, runs, i =>
            {
                var p = new SimulatedPlayer(theme, seed + (ulong)i, BonusStrategy.TakeFirst);
                p.Run(10_000_000);
                results[i] = p.Stats;
            });
        }
        return new ParSheet
        {
            Theme = theme,
            Rows = rows,
            BonusReturnError = err,
            BonusSimulated = theme.Progressive,
            FixedBoard = fixedBoard,
            Strategies = strategies.ToArray(),
            Runs = results,
            Seed = seed,
            PerRate = perRate,
            Symbols = ThemeSymbols.For(theme.Id),
        };
    }

    // the bonus return's standard error, from the spins' spread (bonus prizes dominate it)
    private static double BonusError(SimStats r) => r.StandardError;

    public int InBand => Runs.Count(r => r.Return >= 0.95 && r.Return <= 0.97 && r.FinalHueco > 10 && r.FinalHueco < 50);

    public string Summary()
    {
        var d = Rows[Theme.Hueco];
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(C, "theme {0} {1}: at the default gap rate {2}: return {3:F4} (base {4:F4} + bonus {5:F4}), hit rate {6:P2}, bonus 1 in {7:F0}",
            Theme.Id, Theme.Name, Theme.Hueco, d.Return, d.BaseReturn, d.BonusReturn, d.HitRate, 1 / d.BonusRate));
        if (Runs.Length > 0)
            sb.Append(string.Format(C, "regulated 10M-spin runs: {0} of {1} end with the return in [0.95, 0.97] and the gap rate inside (10, 50)", InBand, Runs.Length));
        return sb.ToString();
    }

    public string Markdown(string pngName)
    {
        var t = Theme;
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"# Par sheet: theme {t.Id}, {t.Name}");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Generated by `Orovane.Tools par-sheet --theme {t.Id}` (seed {Seed}). {(t.Lines == 1 ? "One payline" : "Five paylines")}, " +
                      $"default gap rate {t.Hueco}{(t.Bonus2 > 0 ? $", forced bonus line {t.Bonus2} per thousand" : "")}" +
                      $"{(t.X2Lamp ? ", x2 lamp in the bonus game" : "")}{(t.Progressive ? ", progressive bonus board" : "")}.");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"![Return to player by gap rate]({pngName})");
        sb.AppendLine();
        sb.AppendLine("## Symbols (pays in multiples of the bet)");
        sb.AppendLine();
        sb.AppendLine("| index | name | three on a line | suspense | reel weights |");
        sb.AppendLine("|---|---|---|---|---|");
        var w = SlotCore.ParseFreq(t.Freq);
        for (int s = 0; s < 7; s++)
            sb.AppendLine(string.Format(C, "| {0} | {1} | {2} | {3} | {4} / {5} / {6} |", s, Symbols[s].Name, Symbols[s].PremioPorCombinacion,
                Symbols[s].suspense ? "yes" : "no", w[s * 3], w[s * 3 + 1], w[s * 3 + 2]));
        var sc = Symbols[3].PremioPorScatter;
        sb.AppendLine();
        sb.AppendLine(string.Format(C, "Any three bars (wilds count): {0}. Scatter ({1}) on a line, with the wilds on it: one {2}, two {3}, three {4}.",
            Symbols[0].PremioPorBar, Symbols[3].Name, sc[0], sc[1], sc[2]));
        sb.AppendLine();
        sb.AppendLine(DesignNote(t));
        sb.AppendLine();
        sb.AppendLine("## Bonus game");
        sb.AppendLine();
        if (FixedBoard is not null)
        {
            sb.AppendLine(string.Format(C, "Fixed board 0-0-1-1-2-2-3-3-4-9 (multipliers 2, 2, 3, 3, 5, 5, 10, 10, 25, 200). One offer, exact: mean {0:F3} x bet, largest {1} x bet.",
                FixedBoard.Mean, FixedBoard.Max));
        }
        else
        {
            sb.AppendLine(string.Format(C, "Progressive board: one bale rises every 20 spins and the board resets after each bonus game, so the prize grows with the spins since the last one. " +
                "Its return is simulated: {0:N0} spins at each gap rate with the gap rate held (standard errors in the table).", PerRate));
        }
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"What the player's answers to the offers are worth, at the default gap rate {t.Hueco} ({(BonusSimulated ? "simulated" : "exact")}):");
        sb.AppendLine();
        sb.AppendLine("| strategy | return to player | change | at gap rate 50 | at gap rate 10 | the ledger can reach 0.96 |");
        sb.AppendLine("|---|---|---|---|---|---|");
        double first = Strategies[0].Return;
        foreach (var (name, ret, e, atMax, atMin) in Strategies)
            sb.AppendLine(string.Format(C, "| {0} | {1:F4}{2} | {3:+0.0000;-0.0000;0} | {4:F4} | {5:F4} | {6} |", name, ret,
                e > 0 ? string.Format(C, " ± {0:F4}", e) : "", ret - first, atMax, atMin, atMax <= 0.96 && atMin >= 0.96 ? "yes" : "no"));
        sb.AppendLine();
        sb.AppendLine("Offers are drawn alike and independently, so any play that ignores the offer (take-first, take-last) is worth the same; " +
                      "a threshold or the best play (take an offer above the value of going on) raises the return. The ledger's gap rate stays within 10 to 50, " +
                      "so it can bring a strategy back into the band only where the return at gap rate 50 is below it; where it is not, a player who plays the offers well gets more back " +
                      "than the band however long the ledger steers.");
        sb.AppendLine();
        if (Runs.Length > 0)
        {
            sb.AppendLine("## Regulated play");
            sb.AppendLine();
            sb.AppendLine(string.Format(C, "{0} players of 10,000,000 spins each (seeds {1} to {2}), the ledger steering from gap rate {3}, taking the first offer:",
                Runs.Length, Seed, Seed + (ulong)Runs.Length - 1, t.Hueco));
            sb.AppendLine();
            var r0 = Runs[0];
            sb.AppendLine(string.Format(C, "The first of them is what `Orovane.Tools simulate --theme {0} --spins 10000000 --seed {1}` plays:", t.Id, Seed));
            sb.AppendLine();
            sb.AppendLine("```");
            sb.AppendLine(string.Format(C, "return to player  {0:F4}  (standard error {1:F4}; base {2:F4} + bonus {3:F4}, bonus share {4:P1})",
                r0.Return, r0.StandardError, r0.BaseReturn, r0.BonusReturn, r0.Win > 0 ? r0.BonusWin / r0.Win : 0));
            sb.AppendLine(string.Format(C, "gap rate          {0}  (mean over the run {1:F1}; spins at 10 or 50: {2:P1})", r0.FinalHueco, r0.MeanHueco, r0.ShareAtBounds(10, 50)));
            sb.AppendLine(string.Format(C, "hit rate          {0:P2}", r0.HitRate));
            sb.AppendLine(string.Format(C, "bonus rate        {0:P3}  (1 in {1:F0} spins)", r0.BonusRate, r0.BonusRate > 0 ? 1 / r0.BonusRate : 0));
            sb.AppendLine(string.Format(C, "largest win       {0:N0} x bet", r0.MaxWin));
            sb.AppendLine("```");
            sb.AppendLine();
            sb.AppendLine("All of them:");
            sb.AppendLine();
            sb.AppendLine("| | min | mean | max |");
            sb.AppendLine("|---|---|---|---|");
            sb.AppendLine(string.Format(C, "| return to player | {0:F4} | {1:F4} | {2:F4} |", Runs.Min(r => r.Return), Runs.Average(r => r.Return), Runs.Max(r => r.Return)));
            sb.AppendLine(string.Format(C, "| final gap rate | {0} | {1:F1} | {2} |", Runs.Min(r => r.FinalHueco), Runs.Average(r => r.FinalHueco), Runs.Max(r => r.FinalHueco)));
            sb.AppendLine(string.Format(C, "| mean gap rate over the run | {0:F1} | {1:F1} | {2:F1} |", Runs.Min(r => r.MeanHueco), Runs.Average(r => r.MeanHueco), Runs.Max(r => r.MeanHueco)));
            sb.AppendLine(string.Format(C, "| spins at gap rate 10 or 50 | {0:P1} | {1:P1} | {2:P1} |", Runs.Min(r => r.ShareAtBounds(10, 50)), Runs.Average(r => r.ShareAtBounds(10, 50)), Runs.Max(r => r.ShareAtBounds(10, 50))));
            sb.AppendLine();
            sb.AppendLine(string.Format(C, "{0} of {1} runs end with the return in [0.95, 0.97] and the gap rate strictly inside (10, 50). Final gap rates: {2}.",
                InBand, Runs.Length, string.Join(", ", Runs.Select(r => r.FinalHueco))));
            sb.AppendLine();
            sb.AppendLine("The ledger compares the return over all spins with the band every 20 spins and moves the gap rate one point while the ratio is outside it. " +
                          "Late in a long run the ratio moves little per spin, so near an edge of the band the spins' own spread carries it back and forth across the edge many times, " +
                          "and each crossing moves the gap rate one more point: the gap rate swings between a value below and a value above the balance point, " +
                          "further the flatter the return curve is and the larger the spread of the wins.");
            sb.AppendLine();
        }
        sb.AppendLine("## By gap rate");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Base game exact (every layout and symbol enumerated); bonus return {(BonusSimulated ? "simulated" : "exact")}.");
        sb.AppendLine();
        sb.AppendLine("| gap rate | return | base | bonus | hit rate | bonus rate | bonus share |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        for (int h = 0; h < 100; h++)
        {
            var r = Rows[h];
            sb.AppendLine(string.Format(C, "| {0}{1} | {2:F4} | {3:F4} | {4:F4}{5} | {6:P2} | {7:P3} | {8:P1} |", h, h == t.Hueco ? " (default)" : "",
                r.Return, r.BaseReturn, r.BonusReturn, BonusSimulated ? string.Format(C, " ± {0:F4}", BonusReturnError[h]) : "",
                r.HitRate, r.BonusRate, r.BonusShare));
        }
        return sb.ToString();
    }

    private static string DesignNote(MachineTheme t) => t.Id switch
    {
        0 => "Design: most of the return comes from the three reels all showing a symbol on the line (bars, same bars, crown, wilds), which makes the return fall steeply as the gap rate rises, so the ledger's one-point steps have a strong effect. " +
             "Pays are kept small and whole (the largest line pay is 50, three wilds) so the spread of the wins stays low; the big wins come from the bonus game, where the 200 bale and the x2 lamp give up to 460 x bet. " +
             "The balance point (return 0.96) sits near gap rate 29, in the middle of the ledger's range 10 to 50, so its swings mostly stay inside it (see Regulated play).",
        1 => "Design: five paylines and the forced bonus line (2 % of spins) make the bonus game a large, steady part of the return that the gap rate does not touch; only the line pays of the spins outside the gap layout move with it, so the return falls by under a point per gap-rate point. " +
             "Mixed bars pay nothing here (five lines would make them too frequent); a single pearl on a line gives the bet back, same-kind lines pay 7 to 60, three wilds 200. " +
             "The balance point is near gap rate 29. With this flat curve and the bonus game's spread, the ledger's swings often reach its bounds 10 and 50 (see Regulated play). The bonus game is so large a part of the return here that a player who refuses small offers gets more back than the band even at gap rate 50 (see the strategies).",
        _ => "Design: the same reels as Ambergrove, with smaller line pays because the progressive board makes the bonus game worth about a quarter of the return (up to 800 x bet on a grown board). " +
             "The line pays need all three reels showing a symbol, so the return falls steeply with the gap rate; whole, small pays keep the spread low. The balance point is near gap rate 30.",
    };
}
