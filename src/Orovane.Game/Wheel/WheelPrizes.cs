using System.Globalization;
using Orovane.Game.Core;

namespace Orovane.Game.Wheel;

/// <summary>
/// What the daily wheel is made of: the prize ladder, the 18 segments with the rung and colour
/// template of each, their growth with the player's level, the draw of the winning segment and the
/// prize a spin pays with the x2 and x10 cursors. Pure: no scene and no store.
/// </summary>
public sealed class WheelPrizes
{
    public const int Segments = 18;
    public const int Rungs = 28;
    public const int Templates = 5;

    /// <summary>Degrees between two segments.</summary>
    public const float Step = 360f / Segments;

    /// <summary>Rungs from this one up are seven-digit prizes, whose labels take the smaller font.</summary>
    public const int SevenDigitRung = 24;

    /// <summary>The coin values of the ladder, ascending.</summary>
    public static readonly float[] Ladder =
    [
        1_000, 1_250, 1_500, 2_000, 2_500, 3_000, 5_000, 7_500, 10_000, 15_000, 20_000, 25_000, 30_000, 40_000,
        50_000, 60_000, 80_000, 100_000, 150_000, 200_000, 300_000, 400_000, 500_000, 750_000, 1_000_000, 1_250_000, 1_500_000, 5_000_000,
    ];

    /// <summary>Each segment's rung before the level is applied.</summary>
    public static readonly int[] BaseRungs = [1, 0, 5, 1, 3, 7, 2, 5, 10, 0, 3, 5, 2, 3, 0, 2, 3, 9];

    /// <summary>Each segment's colour template (4 marks the two richest segments of the base table).</summary>
    public static readonly int[] BaseColours = [0, 1, 2, 3, 0, 1, 2, 3, 4, 0, 1, 2, 3, 0, 1, 2, 3, 4];

    public readonly float[] PREMIOS_IDS = new float[Rungs];
    public readonly int[] PREMIOS = new int[Segments];
    public readonly int[] COLOR = new int[Segments];

    public WheelPrizes(int level = 0) => CREAR_PREMIOS(level);

    /// <summary>
    /// The tables at a level: one rung more for one segment per level, segments 0 to 17 in turn,
    /// none past the top rung. A level of 0 or less leaves the base table.
    /// </summary>
    public void CREAR_PREMIOS(int level)
    {
        Ladder.CopyTo(PREMIOS_IDS, 0);
        BaseRungs.CopyTo(PREMIOS, 0);
        BaseColours.CopyTo(COLOR, 0);
        int cursor = 0;
        for (int n = 0; n < level; n++)
        {
            if (cursor == Segments) cursor = 0;
            PREMIOS[cursor]++;
            if (PREMIOS[cursor] > Rungs - 1) PREMIOS[cursor] = Rungs - 1;
            cursor++;
        }
    }

    /// <summary>The prize in coins of segment <paramref name="k"/> (any integer; taken modulo 18).</summary>
    public long P(int k) => (long)PREMIOS_IDS[PREMIOS[Wrap(k)]];

    /// <summary>A segment index brought into 0..17 (the segment two places clockwise of 0 is 16).</summary>
    public static int Wrap(int k) => ((k % Segments) + Segments) % Segments;

    /// <summary>The segment the x2 cursor reads: two places counter-clockwise of the winner, at 130 degrees.</summary>
    public static int X2Segment(int w) => Wrap(w + 2);

    /// <summary>The segment the x10 cursor reads: two places clockwise of the winner, at 50 degrees.</summary>
    public static int X10Segment(int w) => Wrap(w - 2);

    /// <summary>The centre cursor's prize, plus twice the x2 segment's and ten times the x10 segment's when active.</summary>
    public long Total(int w, bool x2, bool x10) =>
        P(w) + (x2 ? 2 * P(X2Segment(w)) : 0) + (x10 ? 10 * P(X10Segment(w)) : 0);

    /// <summary>A segment's label: its prize as plain digits ("1250", "5000000").</summary>
    public string LabelText(int k) => P(k).ToString(CultureInfo.InvariantCulture);

    /// <summary>Seven-digit prizes take the smaller label size; the others keep the template's.</summary>
    public bool SmallLabel(int k) => PREMIOS[Wrap(k)] >= SevenDigitRung;

    /// <summary>The winning segment: uniform over the 18, whatever their prizes.</summary>
    public static int Draw<TUniform>(ref TUniform uniform) where TUniform : IUniform => uniform.Next(Segments);

    /// <summary>
    /// Where a spin from <paramref name="start"/> degrees (counter-clockwise, never positive) comes to
    /// rest for winner <paramref name="w"/>: three to five whole turns clockwise, at −20·w modulo 360.
    /// </summary>
    public static float FinalAngle(float start, int w)
    {
        float r = start % 360f;
        return start - 1440f - Step * w - r;
    }
}
