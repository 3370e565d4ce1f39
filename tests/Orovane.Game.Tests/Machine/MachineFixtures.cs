using Orovane.Game.Core;
using Orovane.Game.Machine;

namespace Orovane.Game.Tests.Machine;

/// <summary>A uniform source that returns scripted values, to pin down every branch of the draw.</summary>
internal struct ScriptedUniform(params int[] values) : IUniform
{
    private readonly int[] _values = values;
    private int _next;

    public readonly int Used => _next;

    public int Next(int n)
    {
        if (_next >= _values.Length) throw new InvalidOperationException("the script ran out of draws");
        int v = _values[_next++];
        if (n > 0 && (v < 0 || v >= n)) throw new InvalidOperationException($"scripted {v} is not a draw from 0 to {n - 1}");
        return v;
    }
}

internal static class MachineFixtures
{
    // Distinct pays so that a result tells which rule produced it.
    public static readonly float[] Combination = [10, 11, 12, 13, 40, 100, 7];
    public const float Bar = 5;
    public static readonly float[] Scatter = [1, 3, 9];

    public static CS_SYMBOL[] Symbols(bool[]? suspense = null)
    {
        string[] names = ["BAR1", "BAR2", "BAR3", "SCATTER", "SEVEN", "WILD", "BONUS"];
        var s = new CS_SYMBOL[7];
        for (int i = 0; i < 7; i++)
            s[i] = new CS_SYMBOL { Id = i, Name = names[i], PremioPorCombinacion = Combination[i], suspense = suspense?[i] ?? false };
        s[0].PremioPorBar = Bar;
        s[3].PremioPorScatter = (float[])Scatter.Clone();
        return s;
    }

    /// <summary>Every symbol weight 1 on every reel (so each is drawable everywhere).</summary>
    public static int[] FlatWeights() => Enumerable.Repeat(1, 21).ToArray();

    public static SlotCore NewCore(int lines, bool[]? suspense = null, int[]? weights = null) =>
        new(lines, Symbols(suspense), weights ?? FlatWeights());

    /// <summary>Fills the grid (gaps elsewhere) and counts it, then evaluates.</summary>
    public static float Evaluate(SlotCore core, out bool bonus, params (int Cell, int Symbol)[] cells)
    {
        Fill(core, cells);
        return core.COMPROBAR_COMBINACION(out bonus);
    }

    public static void Fill(SlotCore core, params (int Cell, int Symbol)[] cells)
    {
        core.BORRAR_COMBIN();
        for (int c = 0; c < 9; c++) core.Place(c, SlotCore.Gap);
        foreach (var (cell, symbol) in cells) core.Place(cell, symbol);
    }
}
