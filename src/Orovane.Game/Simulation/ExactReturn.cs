/*
 * Computes a slot machine's expected return without playing random spins. The constructor builds
 * the possible cell layouts, and Enumerate tries the weighted symbols in each layout's random
 * cells, evaluating them on the SlotCore it was given. At then mixes the stored figures by each
 * layout's chance at a gap rate and returns a ParRow. Building does the costly work and leaves its
 * last placed symbols in the core, while At only does arithmetic, so one instance can serve many
 * gap rates.
 */
using Orovane.Game.Machine;

namespace Orovane.Game.Simulation;

/// <summary>One row of a par sheet: the machine's figures at one gap rate.</summary>
public readonly record struct ParRow(int Hueco, double BaseReturn, double HitRate, double BonusRate, double BonusReturn)
{
    public double Return => BaseReturn + BonusReturn;
    /// <summary>
    /// A zero return gives a share of 0 instead of dividing by zero.
    /// </summary>
    public double BonusShare => Return > 0 ? BonusReturn / Return : 0;
}

/// <summary>
/// The base game's return enumerated exactly from the weights and the layouts: every layout of the
/// draw and every symbol of its drawn cells, evaluated by the machine's own evaluation. Whatever the
/// gap rate, a layout's conditional figures are the same, so they are computed once and weighted.
/// </summary>
public sealed class ExactReturn
{
    private readonly SlotCore _core;
    /// <summary>
    /// Enters only the layout weights in At, in thousandths, and has no effect on a one-payline
    /// core.
    /// </summary>
    private readonly int _bonus2;

    // one-payline theme: by mask of reels in the middle layout
    private readonly LayoutFigures[] _oneLine = new LayoutFigures[8];

    // five-payline theme
    private readonly LayoutFigures[] _forced = new LayoutFigures[5];
    private LayoutFigures _gapLayout;
    private readonly LayoutFigures[] _normal = new LayoutFigures[8];

    private struct LayoutFigures
    {
        public double Win;      // E[line win]
        public double Hit;      // P(line win > 0 or bonus)
        public double Bonus;    // P(bonus)
    }

    public ExactReturn(SlotCore core, int bonus2)
    {
        _core = core;
        _bonus2 = bonus2;
        var cells = new int[SlotCore.Cells];
        if (core.Lines == 1)
        {
            for (int mask = 0; mask < 8; mask++)
            {
                Array.Fill(cells, Fixed(SlotCore.Gap));
                // Cells are numbered row by row, so 3 + k is the middle row of reel k; mask 5
                // makes reels 0 and 2 random and leaves reel 1 a gap.
                for (int k = 0; k < 3; k++) if ((mask & (1 << k)) != 0) cells[3 + k] = RandomCell;
                _oneLine[mask] = Enumerate(cells);
            }
            return;
        }
        // Each row lists reel 0 top to bottom, then reels 1 and 2: 0 is a gap, 1 the reel's last
        // weighted symbol, 2 a random cell. The loop below transposes this into the row-by-row
        // cell order.
        byte[][] forced =
        [
            [0, 1, 0, 0, 1, 0, 0, 1, 0],
            [2, 0, 1, 0, 1, 0, 1, 0, 2],
            [1, 0, 2, 0, 1, 0, 2, 0, 1],
            [2, 0, 1, 2, 0, 1, 2, 0, 1],
            [1, 0, 2, 1, 0, 2, 1, 0, 2],
        ];
        for (int f = 0; f < 5; f++)
        {
            for (int k = 0; k < 3; k++)
                for (int row = 0; row < 3; row++)
                    cells[k + 3 * row] = forced[f][k * 3 + row] switch
                    {
                        1 => Fixed(LastSymbol(k)),
                        2 => RandomCell,
                        _ => Fixed(SlotCore.Gap),
                    };
            _forced[f] = Enumerate(cells);
        }
        // Clears what the last forced layout left, since only four cells are set next.
        Array.Fill(cells, Fixed(SlotCore.Gap));
        cells[3] = cells[1] = cells[7] = cells[5] = RandomCell;
        _gapLayout = Enumerate(cells);
        for (int mask = 0; mask < 8; mask++)
        {
            // A set bit gives the reel a random middle cell between gaps, a clear bit the reverse.
            // All nine cells are rewritten, so nothing carries over between masks.
            for (int k = 0; k < 3; k++)
            {
                bool middle = (mask & (1 << k)) != 0;
                cells[k] = middle ? Fixed(SlotCore.Gap) : RandomCell;
                cells[3 + k] = middle ? RandomCell : Fixed(SlotCore.Gap);
                cells[6 + k] = middle ? Fixed(SlotCore.Gap) : RandomCell;
            }
            _normal[mask] = Enumerate(cells);
        }
    }

    // cell codes: RandomCell, or Fixed(symbol) = symbol + 2 (gap -1 -> 1)
    private const int RandomCell = 0;
    private static int Fixed(int symbol) => symbol + 2;

    private int LastSymbol(int reel)
    {
        // Searches downwards for the highest symbol number with a positive weight on this reel.
        for (int s = SlotCore.Symbols - 1; s >= 0; s--) if (_core.Weight(s, reel) > 0) return s;
        return 0;
    }

    private LayoutFigures Enumerate(int[] cells)
    {
        var randomCells = new List<int>();
        for (int c = 0; c < cells.Length; c++) if (cells[c] == RandomCell) randomCells.Add(c);
        var symbols = new int[SlotCore.Cells];
        // Undoes the Fixed offset; random cells hold a placeholder 0 that Recurse overwrites
        // before any evaluation.
        for (int c = 0; c < cells.Length; c++) symbols[c] = cells[c] == RandomCell ? 0 : cells[c] - 2;
        var fig = new LayoutFigures();
        Recurse(0, 1.0);
        return fig;

        void Recurse(int i, double p)
        {
            if (p == 0) return;
            if (i == randomCells.Count)
            {
                _core.BORRAR_COMBIN();
                for (int c = 0; c < SlotCore.Cells; c++) _core.Place(c, symbols[c]);
                float win = _core.COMPROBAR_COMBINACION(out bool bonus, highlight: false);
                fig.Win += p * win;
                // An outcome with both a line win and a bonus counts as one hit.
                if (win > 0 || bonus) fig.Hit += p;
                if (bonus) fig.Bonus += p;
                return;
            }
            int cell = randomCells[i];
            int reel = cell % 3;
            double max = _core.MAXIMO[reel];
            for (int s = 0; s < SlotCore.Symbols; s++)
            {
                int w = _core.Weight(s, reel);
                if (w == 0) continue;
                symbols[cell] = s;
                // The path's probability is the product of weight over MAXIMO for each cell: a
                // weight of 3 with a MAXIMO of 20 multiplies it by 0.15.
                Recurse(i + 1, p * w / max);
            }
        }
    }

    /// <summary>The figures at a gap rate; the bonus game's mean prize (in bets) adds its return.</summary>
    public ParRow At(int hueco, double bonusMeanPrize)
    {
        double win = 0, hit = 0, bonus = 0;
        if (_core.Lines == 1)
        {
            // A gap rate of 20 gives each reel a 0.79 chance of a middle symbol; from 99 upwards
            // the chance is 0.
            double pm = Math.Clamp((99 - hueco) / 100.0, 0, 1);
            for (int mask = 0; mask < 8; mask++)
            {
                double p = 1;
                for (int k = 0; k < 3; k++) p *= (mask & (1 << k)) != 0 ? pm : 1 - pm;
                Accumulate(_oneLine[mask], p);
            }
        }
        else
        {
            double b = Math.Clamp(_bonus2 / 1000.0, 0, 1);
            double g = Math.Clamp(hueco / 100.0, 0, 1);
            for (int f = 0; f < 5; f++) Accumulate(_forced[f], b / 5);
            Accumulate(_gapLayout, (1 - b) * g);
            // The weights add up to 1: with _bonus2 at 50 and a gap rate of 20, the forced layouts
            // take 0.01 each, the gap layout 0.19 and the eight masks 0.095 each.
            for (int mask = 0; mask < 8; mask++) Accumulate(_normal[mask], (1 - b) * (1 - g) / 8);
        }
        return new ParRow(hueco, win, hit, bonus, bonus * bonusMeanPrize);

        void Accumulate(in LayoutFigures f, double p)
        {
            win += p * f.Win;
            hit += p * f.Hit;
            bonus += p * f.Bonus;
        }
    }
}
