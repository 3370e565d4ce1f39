using System.Globalization;
using System.Runtime.CompilerServices;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Machine;

/// <summary>
/// The machine's math: reel weights, paylines, the outcome draw under the gap rate and the forced
/// bonus line, the line counts, the win evaluation and the suspense decision. Plain arrays, no
/// allocation per spin; the game (<see cref="CS_MAQUINA"/>), the simulator and the exact par sheet
/// all run this one implementation. Diagnostic lines are built only when the log shows Debug.
/// </summary>
public sealed class SlotCore
{
    public const int Symbols = 7;
    public const int Reels = 3;
    public const int Cells = 9;
    public const int Gap = -1;
    public const int ScatterSymbol = 3;
    public const int WildSymbol = 5;
    public const int BonusSymbol = 6;

    /// <summary>Cells of each payline, one per reel, in evaluation order.</summary>
    public static readonly int[][] PaylineCells =
    [
        [3, 4, 5], // middle row
        [0, 1, 2], // top row
        [6, 7, 8], // bottom row
        [0, 4, 8], // top left to bottom right
        [6, 4, 2], // bottom left to top right
    ];

    // Forced bonus line layouts: per draw, the nine cells in draw order (reel by reel, top first):
    // 0 gap, 1 the reel's last symbol (the bonus trigger), 2 a weighted draw.
    private static readonly byte[][] ForcedLayouts =
    [
        [0, 1, 0, 0, 1, 0, 0, 1, 0],
        [2, 0, 1, 0, 1, 0, 1, 0, 2],
        [1, 0, 2, 0, 1, 0, 2, 0, 1],
        [2, 0, 1, 2, 0, 1, 2, 0, 1],
        [1, 0, 2, 1, 0, 2, 1, 0, 2],
    ];

    private static readonly string[] ForcedLogs = ["LINE MINDLE", "LINE DOWN-UP", "LINE  UP-DOWN", "LINE DOWN", "LINE UP"];

    private readonly float[] _combination = new float[Symbols];
    private readonly float[] _scatter = new float[3];
    private readonly float _bar;
    private readonly bool[] _suspense = new bool[Symbols];
    private readonly bool[] _namedWild = new bool[Symbols];
    private readonly bool[] _namedBonus = new bool[Symbols];
    private readonly string[] _names = new string[Symbols];

    // Paylines through each cell for this theme: _cellLines[cell * 3 + k], k < _cellLineCount[cell].
    private readonly int[] _cellLines = new int[Cells * 3];
    private readonly int[] _cellLineCount = new int[Cells];

    private readonly int[] _highlights = new int[160];

    // What each payline of the last evaluation won (a multiple of the bet) and the cells it lit, one bit per cell.
    private readonly float[] _linePays = new float[5];
    private readonly int[] _lineLit = new int[5];
    private int _evaluating;

    // One payline's outcome by its line counts, for lines of at most three counted cells (all that a
    // draw can produce): key = count of symbol s in bits 2s and 2s + 1. Filled from the rule-by-rule
    // evaluation itself, so the quick path cannot disagree with it; it spares the per-symbol branches.
    private const int LineKeys = 1 << (2 * Symbols);
    private readonly float[] _linePay = new float[LineKeys];
    private readonly bool[] _lineBonus = new bool[LineKeys];

    // Symbol by weight position, per reel (reel r's entries start at _lookupStart[r]); empty when a reel's total is too large for a table.
    private const int LookupLimit = 1 << 16;
    private readonly byte[] _lookup;
    private readonly int[] _lookupStart = new int[Reels];

    public SlotCore(int lines, IReadOnlyList<CS_SYMBOL> symbols, IReadOnlyList<int> weights, ILog? log = null)
    {
        if (lines != 1 && lines != 5) throw new ArgumentOutOfRangeException(nameof(lines), "a theme has 1 or 5 paylines");
        if (symbols.Count != Symbols) throw new ArgumentException("the machine has exactly seven symbols", nameof(symbols));
        if (weights.Count != Symbols * Reels) throw new ArgumentException("the frequency table has 21 weights", nameof(weights));
        Lines = lines;
        Log = log ?? NullLog.Instance;
        MI_COMBI = new int[lines * Symbols];
        for (int k = 0; k < 21; k++) PERCENTIL[k] = weights[k];
        for (int r = 0; r < Reels; r++)
        {
            long sum = 0;
            for (int s = 0; s < Symbols; s++) sum += PERCENTIL[s * 3 + r];
            MAXIMO[r] = (int)Math.Min(sum, int.MaxValue);
        }
        for (int s = 0; s < Symbols; s++)
        {
            var sym = symbols[s];
            _combination[s] = sym.PremioPorCombinacion;
            _suspense[s] = sym.suspense;
            _namedWild[s] = sym.Name == "WILD";
            _namedBonus[s] = sym.Name == "BONUS";
            _names[s] = sym.Name;
        }
        for (int i = 0; i < 3; i++) _scatter[i] = symbols[ScatterSymbol].PremioPorScatter.Length > i ? symbols[ScatterSymbol].PremioPorScatter[i] : 0f;
        _bar = symbols[0].PremioPorBar;
        for (int line = 0; line < lines; line++)
            foreach (int cell in PaylineCells[line])
            {
                _cellLines[cell * 3 + _cellLineCount[cell]++] = line;
            }
        Array.Fill(COMB, Gap);

        bool small = MAXIMO[0] <= LookupLimit && MAXIMO[1] <= LookupLimit && MAXIMO[2] <= LookupLimit;
        _lookup = small ? new byte[MAXIMO[0] + MAXIMO[1] + MAXIMO[2]] : [];
        if (small)
        {
            int at = 0;
            for (int r = 0; r < Reels; r++)
            {
                _lookupStart[r] = at;
                for (int s = 0; s < Symbols; s++)
                    for (int k = 0; k < PERCENTIL[s * 3 + r]; k++) _lookup[at++] = (byte)s;
            }
        }

        var one = new int[Symbols];
        for (int key = 0; key < LineKeys; key++)
        {
            int cells = 0;
            for (int j = 0; j < Symbols; j++) cells += one[j] = (key >> (2 * j)) & 3;
            if (cells > 3) continue;
            bool bonus = false;
            _linePay[key] = EvaluateLine(one, 0, 0, dbg: false, highlight: false, ref bonus);
            _lineBonus[key] = bonus;
        }
    }

    /// <summary>Number of paylines: 1 (the middle row) or 5.</summary>
    public int Lines { get; }

    public ILog Log { get; set; }

    /// <summary>Weight of symbol s on reel r at [s * 3 + r].</summary>
    public readonly int[] PERCENTIL = new int[Symbols * Reels];

    /// <summary>Sum of the weights of each reel.</summary>
    public readonly int[] MAXIMO = new int[Reels];

    /// <summary>The symbol of each cell of the current spin, -1 for a gap.</summary>
    public readonly int[] COMB = new int[Cells];

    /// <summary>Line counts of the current spin at [line * 7 + symbol].</summary>
    public readonly int[] MI_COMBI;

    /// <summary>Cells highlighted by the last evaluation, in order (a cell may repeat).</summary>
    public ReadOnlySpan<int> Highlights => _highlights.AsSpan(0, HighlightCount);

    public int HighlightCount { get; private set; }

    /// <summary>What each payline won in the last evaluation, as a multiple of the bet; they add up to its total.</summary>
    public ReadOnlySpan<float> LinePays => _linePays.AsSpan(0, Lines);

    /// <summary>The cells the last lit evaluation highlighted for a payline, one bit per cell (bit c for cell c).</summary>
    public int LineCells(int line) => _lineLit[line];

    /// <summary>
    /// What a payline holding these three cells (symbol indices, -1 for a gap) would win, by the same
    /// rules as a spin; <paramref name="bonus"/> tells whether it would start the bonus game.
    /// Touches nothing of the current spin.
    /// </summary>
    public float PayOf(int a, int b, int c, out bool bonus)
    {
        int key = 0;
        foreach (int s in (ReadOnlySpan<int>)[a, b, c])
            if (s >= 0 && s < Symbols) key += 1 << (2 * s);
        bonus = _lineBonus[key];
        return _linePay[key];
    }

    public int Weight(int symbol, int reel) => PERCENTIL[symbol * 3 + reel];

    public int Count(int line, int symbol) => MI_COMBI[line * Symbols + symbol];

    public float Combination(int symbol) => _combination[symbol];
    public float ScatterPay(int count) => _scatter[count - 1];
    public float BarPay => _bar;

    /// <summary>Parses a frequency table text: exactly 21 non-negative decimal integers joined by "-".</summary>
    public static bool TryParseFreq(string? text, int[] into)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('-');
        if (parts.Length != Symbols * Reels) return false;
        for (int k = 0; k < parts.Length; k++)
        {
            if (!int.TryParse(parts[k], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
            into[k] = w;
        }
        return true;
    }

    /// <summary>Weights as a frequency table text.</summary>
    public static int[] ParseFreq(string text)
    {
        var w = new int[Symbols * Reels];
        if (!TryParseFreq(text, w)) throw new FormatException("not a frequency table: " + text);
        return w;
    }

    // ---------------------------------------------------------------- line counts

    public void BORRAR_COMBIN() => Array.Clear(MI_COMBI);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ADD_MICOMBO(int reel, int fila, int simbolo)
    {
        int cell = reel + 3 * fila;
        int n = _cellLineCount[cell];
        for (int k = 0; k < n; k++) MI_COMBI[_cellLines[cell * 3 + k] * Symbols + simbolo]++;
    }

    /// <summary>Puts a symbol (or a gap) in a cell and counts it, as the draw does. Used by the exact enumeration.</summary>
    public void Place(int cell, int symbol)
    {
        COMB[cell] = symbol;
        if (symbol >= 0) ADD_MICOMBO(cell % 3, cell / 3, symbol);
    }

    // ---------------------------------------------------------------- draws

    /// <summary>The symbol of reel <paramref name="reel"/> at weight position r, or -1 when r is past every weight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SymbolAt(int reel, int r)
    {
        if (_lookup.Length != 0) return (uint)r < (uint)MAXIMO[reel] ? _lookup[_lookupStart[reel] + r] : -1;
        int sum = 0;
        for (int s = 0; s < Symbols; s++)
        {
            sum += PERCENTIL[s * 3 + reel];
            if (r < sum) return s;
        }
        return -1;
    }

    /// <summary>
    /// One reel of a five-line draw outside the gap layout, with the table lookup inlined and each
    /// drawn symbol counted on the paylines given (line numbers, -1 for none; constants at every call,
    /// so the tests fold away): a draw from 0 to 99 below 50 puts one symbol in the middle, else two at
    /// the ends, top first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DrawReelOfFive<TRandom>(ref TRandom rng, int reel, int top1, int top2, int mid1, int mid2, int mid3, int bottom1, int bottom2)
        where TRandom : struct, IUniform
    {
        var comb = COMB;
        var counts = MI_COMBI;
        int max = MAXIMO[reel], start = _lookupStart[reel];
        if (rng.Next(100) < 50)
        {
            int s = _lookup[start + rng.Next(max)];
            comb[reel] = Gap;
            comb[3 + reel] = s;
            comb[6 + reel] = Gap;
            counts[mid1 * Symbols + s]++;
            if (mid2 >= 0) counts[mid2 * Symbols + s]++;
            if (mid3 >= 0) counts[mid3 * Symbols + s]++;
        }
        else
        {
            int t = _lookup[start + rng.Next(max)];
            int b = _lookup[start + rng.Next(max)];
            comb[reel] = t;
            comb[3 + reel] = Gap;
            comb[6 + reel] = b;
            counts[top1 * Symbols + t]++;
            if (top2 >= 0) counts[top2 * Symbols + t]++;
            counts[bottom1 * Symbols + b]++;
            if (bottom2 >= 0) counts[bottom2 * Symbols + b]++;
        }
    }

    /// <summary>A weighted symbol of the reel, counted for the cell (reel, fila).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SELECT_SYMBOL_INT<TRandom>(ref TRandom rng, int reel, int fila) where TRandom : struct, IUniform
    {
        int s = SymbolAt(reel, rng.Next(MAXIMO[reel]));
        if (s < 0)
        {
            Log.Warn("se salio");
            return 0;
        }
        ADD_MICOMBO(reel, fila, s);
        return s;
    }

    /// <summary>The reel's last symbol with a non-zero weight, counted for the cell.</summary>
    public int SELECT_SYMBOL_INT_B(int reel, int fila)
    {
        int s = SymbolAt(reel, MAXIMO[reel] - 1);
        if (s < 0)
        {
            Log.Warn("se salio");
            return 0;
        }
        ADD_MICOMBO(reel, fila, s);
        return s;
    }

    /// <summary>A weighted symbol for a passing picture of a turning reel; counts nothing.</summary>
    public int SELECT_SYMBOL_SP<TRandom>(ref TRandom rng, int reel) where TRandom : struct, IUniform
    {
        int r = rng.Next(MAXIMO[reel]);
        int s = SymbolAt(reel, r);
        if (s >= 0) return s;
        Log.Warn("se salio1  " + r);
        Log.Warn("se salio2  " + MAXIMO[reel]);
        return 0;
    }

    /// <summary>The highest-numbered symbol with a non-zero weight on the reel.</summary>
    public int ULTIMO_SYMBOL_INT(int reel)
    {
        Log.Info("INI_ MAXIMO[reel]" + MAXIMO[reel]);
        int a = MAXIMO[reel] - 1;
        int s = SymbolAt(reel, a);
        if (s < 0)
        {
            Log.Warn("se salio");
            return 0;
        }
        Log.Info("INI_ reel: " + reel + " rand:" + a + " a:" + s);
        return s;
    }

    /// <summary>
    /// The outcome draw of one spin: fills <see cref="COMB"/> and the line counts (cleared first).
    /// <paramref name="hueco"/> is the gap rate in percent, <paramref name="bonus2"/> the forced
    /// bonus line's chance per thousand (five-line themes only).
    /// </summary>
    public void Draw<TRandom>(ref TRandom rng, int hueco, int bonus2) where TRandom : struct, IUniform
    {
        Array.Clear(MI_COMBI);
        bool dbg = Log.MinimumLevel <= LogLevel.Debug;
        if (dbg) Log.Write(LogLevel.Debug, "COMBINACION:");
        if (Lines == 1 && _lookup.Length != 0 && MAXIMO[0] > 0 && MAXIMO[1] > 0 && MAXIMO[2] > 0)
        {
            // the same draws in the same order as below, with the table lookup and the line count inlined:
            // on one payline only the middle cells count, and only on payline 0
            var lookup = _lookup;
            var counts = MI_COMBI;
            for (int k = 0; k < Reels; k++)
            {
                int max = MAXIMO[k], start = _lookupStart[k];
                if (rng.Next(100) > hueco)
                {
                    int s = lookup[start + rng.Next(max)];
                    COMB[3 + k] = s;
                    counts[s]++;
                }
                else
                {
                    COMB[k] = lookup[start + rng.Next(max)];
                    COMB[3 + k] = Gap;
                    COMB[6 + k] = lookup[start + rng.Next(max)];
                }
            }
            return;
        }
        if (Lines == 1)
        {
            for (int k = 0; k < Reels; k++)
            {
                if (rng.Next(100) > hueco)
                {
                    COMB[3 + k] = SELECT_SYMBOL_INT(ref rng, k, 1);
                }
                else
                {
                    COMB[k] = SELECT_SYMBOL_INT(ref rng, k, 0);
                    COMB[3 + k] = Gap;
                    COMB[6 + k] = SELECT_SYMBOL_INT(ref rng, k, 2);
                }
            }
            return;
        }

        bool fast = _lookup.Length != 0 && MAXIMO[0] > 0 && MAXIMO[1] > 0 && MAXIMO[2] > 0;
        if (rng.Next(1000) < bonus2)
        {
            if (dbg) Log.Write(LogLevel.Debug, "BONUS ACTIVADO EN ESTA REEL");
            int line = rng.Next(5);
            if (dbg) Log.Write(LogLevel.Debug, ForcedLogs[line]);
            var layout = ForcedLayouts[line];
            for (int k = 0; k < Reels; k++)
            {
                for (int row = 0; row < 3; row++)
                {
                    int cell = k + 3 * row;
                    COMB[cell] = layout[k * 3 + row] switch
                    {
                        1 => SELECT_SYMBOL_INT_B(k, row),
                        2 => SELECT_SYMBOL_INT(ref rng, k, row),
                        _ => Gap,
                    };
                }
            }
            return;
        }

        if (rng.Next(100) < hueco)
        {
            if (dbg) Log.Write(LogLevel.Debug, "EN HUECO");
            if (fast)
            {
                // the same draws in the same order as below, each counted on its one payline
                var comb = COMB;
                var counts = MI_COMBI;
                var lookup = _lookup;
                int a = lookup[_lookupStart[0] + rng.Next(MAXIMO[0])];
                int b = lookup[_lookupStart[1] + rng.Next(MAXIMO[1])];
                int c = lookup[_lookupStart[1] + rng.Next(MAXIMO[1])];
                int d = lookup[_lookupStart[2] + rng.Next(MAXIMO[2])];
                comb[0] = Gap; comb[3] = a; comb[6] = Gap;
                comb[1] = b; comb[4] = Gap; comb[7] = c;
                comb[2] = Gap; comb[5] = d; comb[8] = Gap;
                counts[a]++;                 // cell 3: payline 0
                counts[1 * Symbols + b]++;   // cell 1: payline 1
                counts[2 * Symbols + c]++;   // cell 7: payline 2
                counts[d]++;                 // cell 5: payline 0
                return;
            }
            COMB[0] = Gap;
            COMB[3] = SELECT_SYMBOL_INT(ref rng, 0, 1);
            COMB[6] = Gap;
            COMB[1] = SELECT_SYMBOL_INT(ref rng, 1, 0);
            COMB[4] = Gap;
            COMB[7] = SELECT_SYMBOL_INT(ref rng, 1, 2);
            COMB[2] = Gap;
            COMB[5] = SELECT_SYMBOL_INT(ref rng, 2, 1);
            COMB[8] = Gap;
            return;
        }

        if (dbg) Log.Write(LogLevel.Debug, "NO EN HUECO");
        if (fast)
        {
            // the loop below unrolled, with the paylines through each cell written out:
            // top cells 0, 1, 2 on lines 1+3, 1, 1+4; middle 3, 4, 5 on 0, 0+3+4, 0; bottom 6, 7, 8 on 2+4, 2, 2+3
            DrawReelOfFive(ref rng, 0, top1: 1, top2: 3, mid1: 0, mid2: -1, mid3: -1, bottom1: 2, bottom2: 4);
            DrawReelOfFive(ref rng, 1, top1: 1, top2: -1, mid1: 0, mid2: 3, mid3: 4, bottom1: 2, bottom2: -1);
            DrawReelOfFive(ref rng, 2, top1: 1, top2: 4, mid1: 0, mid2: -1, mid3: -1, bottom1: 2, bottom2: 3);
            return;
        }
        for (int k = 0; k < Reels; k++)
        {
            if (rng.Next(100) < 50)
            {
                COMB[k] = Gap;
                COMB[3 + k] = SELECT_SYMBOL_INT(ref rng, k, 1);
                COMB[6 + k] = Gap;
            }
            else
            {
                COMB[k] = SELECT_SYMBOL_INT(ref rng, k, 0);
                COMB[3 + k] = Gap;
                COMB[6 + k] = SELECT_SYMBOL_INT(ref rng, k, 2);
            }
        }
    }

    // ---------------------------------------------------------------- evaluation

    /// <summary>
    /// Evaluates every payline on the line counts and returns the spin's total win multiple.
    /// <paramref name="bonus"/> tells whether the bonus game is to start. With
    /// <paramref name="highlight"/> the winning cells are collected in <see cref="Highlights"/>.
    /// </summary>
    public float COMPROBAR_COMBINACION(out bool bonus, bool highlight = true)
    {
        bonus = false;
        HighlightCount = 0;
        // Every line's pay is written below; the lit cells only on the lit path.
        if (highlight) Array.Clear(_lineLit);
        bool dbg = Log.MinimumLevel <= LogLevel.Debug;
        float total = 0f;
        var counts = MI_COMBI;
        for (int i = 0; i < Lines; i++)
        {
            int o = i * Symbols;
            if (!dbg && !highlight)
            {
                int c0 = counts[o], c1 = counts[o + 1], c2 = counts[o + 2], c3 = counts[o + 3];
                int c4 = counts[o + 4], c5 = counts[o + 5], c6 = counts[o + 6];
                if ((uint)(c0 + c1 + c2 + c3 + c4 + c5 + c6) <= 3u && (c0 | c1 | c2 | c3 | c4 | c5 | c6) >= 0)
                {
                    int key = c0 | c1 << 2 | c2 << 4 | c3 << 6 | c4 << 8 | c5 << 10 | c6 << 12;
                    if (_lineBonus[key]) bonus = true;
                    _linePays[i] = _linePay[key];
                    total += _linePay[key];
                    continue;
                }
            }
            _evaluating = i;
            float p = EvaluateLine(counts, o, i, dbg, highlight, ref bonus);
            _linePays[i] = p;
            if (dbg) Log.Write(LogLevel.Debug, "GANAS " + p.ToString(CultureInfo.InvariantCulture) + " en line:" + i);
            total += p;
        }
        return total;
    }

    /// <summary>What one payline of these cells pays, as a multiple of the bet (for the spin history; nothing is lit).</summary>
    public float LineWin(ReadOnlySpan<int> cells, int line)
    {
        var on = PaylineCells[line];
        return PayOf(cells[on[0]], cells[on[1]], cells[on[2]], out _);
    }

    /// <summary>One payline's win by the rules, on the counts at <paramref name="o"/>; sets <paramref name="bonus"/> when it starts the bonus game.</summary>
    private float EvaluateLine(int[] counts, int o, int i, bool dbg, bool highlight, ref bool bonus)
    {
        int wilds = counts[o + WildSymbol];
        float p = 0f;
        int cells = counts[o] + counts[o + 1] + counts[o + 2] + counts[o + 3] + counts[o + 4] + wilds + counts[o + BonusSymbol];
        // with fewer than three symbols on the line only the single bonus symbol and the scatter can count
        if (cells < 3 && !dbg)
        {
            if (Lines == 1 && counts[o + BonusSymbol] == 1) bonus = true;
        }
        else for (int j = 0; j < Symbols; j++)
        {
            int n = counts[o + j];
            if (dbg) Log.Write(LogLevel.Debug, "line" + i + " MI_COMBI" + j + " =" + n);
            if (j == BonusSymbol && Lines == 1 && n == 1) bonus = true;
            if (n == 3)
            {
                if (highlight) HighlightLine(i);
                if (dbg) Log.Write(LogLevel.Debug, "TRES IGUALES DE [" + _names[j] + "]");
                if (j == BonusSymbol) bonus = true;
                else p = Math.Max(p, _combination[j]);
            }
            if (n + wilds == 3)
            {
                if (highlight) HighlightLine(i);
                if (dbg) Log.Write(LogLevel.Debug, "TRES IGUALES CON WILD DE [" + _names[j] + "]");
                p = Math.Max(p, _combination[j]);
            }
        }
        if (cells == 3 && counts[o] + counts[o + 1] + counts[o + 2] + wilds == 3)
        {
            if (highlight) HighlightLine(i);
            if (dbg) Log.Write(LogLevel.Debug, "COMBINACION DE [BARES]");
            p = Math.Max(p, _bar);
        }
        int scatters = counts[o + ScatterSymbol];
        if (scatters >= 1)
        {
            if (highlight)
            {
                foreach (int cell in PaylineCells[i])
                    if (COMB[cell] == ScatterSymbol || COMB[cell] == WildSymbol) AddHighlight(cell);
            }
            if (dbg) Log.Write(LogLevel.Debug, "COMBINACION DE [SCATTER] CON [" + (scatters + wilds) + "]");
            p = _scatter[scatters + wilds - 1];
        }
        return p;
    }

    private void HighlightLine(int line)
    {
        var cells = PaylineCells[line];
        AddHighlight(cells[0]);
        AddHighlight(cells[1]);
        AddHighlight(cells[2]);
    }

    private void AddHighlight(int cell)
    {
        _lineLit[_evaluating] |= 1 << cell;
        if (HighlightCount < _highlights.Length) _highlights[HighlightCount++] = cell;
    }

    /// <summary>Whether the third reel stops with suspense: the first payline whose first two cells form a pair decides.</summary>
    public bool COMPROBAR_SUSPENSE()
    {
        for (int i = 0; i < Lines; i++)
        {
            int a = COMB[PaylineCells[i][0]];
            int b = COMB[PaylineCells[i][1]];
            if (a < 0 || b < 0) continue;
            if (a == b) return _suspense[a];
            if (_namedWild[a])
            {
                if (!_namedBonus[b]) return _suspense[b];
                continue;
            }
            if (_namedWild[b])
            {
                if (!_namedBonus[a]) return _suspense[a];
            }
        }
        return false;
    }

    // ---------------------------------------------------------------- texts

    /// <summary>"HUECO" for a gap, else the symbol's name.</summary>
    public string Namear(int nusimb) => nusimb < 0 || nusimb >= Symbols ? "HUECO" : _names[nusimb];

    /// <summary>The spin log's line: "LINE i [c0|c1|c2]    [name|name|name]".</summary>
    public string LineText(int line)
    {
        var c = PaylineCells[line];
        return "LINE " + line + " [" + c[0] + "|" + c[1] + "|" + c[2] + "]    [" +
               Namear(COMB[c[0]]) + "|" + Namear(COMB[c[1]]) + "|" + Namear(COMB[c[2]]) + "]";
    }
}
