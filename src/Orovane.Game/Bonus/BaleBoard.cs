using System.Globalization;
using Orovane.Game.Core;

namespace Orovane.Game.Bonus;

/// <summary>One offer of the bonus game: the bales drawn, the sum of their multipliers and the x2 draw.</summary>
public struct BonusOffer
{
    /// <summary>Bit i set: bale i is drawn.</summary>
    public int Selected;

    /// <summary>Sum of the drawn bales' multipliers (before the x2 lamp).</summary>
    public float Sum;

    /// <summary>The x2 draw; 1 doubles the offer on the theme with the x2 lamp.</summary>
    public int X2;

    /// <summary>The offer as the player sees it: doubled when the theme has the x2 lamp and the draw hit it.</summary>
    public readonly float Prize(bool x2Lamp) => x2Lamp && X2 == 1 ? Sum * 2f : Sum;

    public readonly bool IsSelected(int bale) => (Selected & (1 << bale)) != 0;
}

/// <summary>
/// The ten bales of the bonus board with their levels, the prize tables, the draw of an offer and
/// the progressive upgrade's choice of bale. Pure state and arithmetic: the bonus game's flow and
/// the simulator both use it.
/// </summary>
public sealed class BaleBoard
{
    public const int Bales = 10;
    public const int TopLevel = 9;
    public const string InitialLevels = "0-0-1-1-2-2-3-3-4-9";

    /// <summary>Prize multiplier by level.</summary>
    public static readonly int[] ARRAY_TIER = [2, 3, 5, 10, 25, 50, 75, 100, 150, 200, 300, 400, 500];

    /// <summary>Draw threshold by bale id.</summary>
    public static readonly int[] valores = [1, 2, 5, 10, 20, 30, 60, 80, 93, 100];

    /// <summary>The upgrade's path around the board, by position.</summary>
    public static readonly int[] ORDEN = [5, 7, 1, 6, 2, 4, 9, 8, 0, 3];

    /// <summary>Bale level by bale id.</summary>
    public readonly int[] cantidad = new int[Bales];

    public BaleBoard() => Reset();

    public void Reset() => TryLoadLevels(InitialLevels);

    /// <summary>The prize multiplier of a bale at its current level.</summary>
    public int Multiplier(int bale) => ARRAY_TIER[Math.Clamp(cantidad[bale], 0, ARRAY_TIER.Length - 1)];

    /// <summary>Loads levels from the stored text ("0-0-1-..."); false (levels unchanged) when it is not ten levels 0 to 12.</summary>
    public bool TryLoadLevels(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('-');
        if (parts.Length != Bales) return false;
        Span<int> levels = stackalloc int[Bales];
        for (int i = 0; i < Bales; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l >= ARRAY_TIER.Length) return false;
            levels[i] = l;
        }
        levels.CopyTo(cantidad);
        return true;
    }

    public string LevelsText() => string.Join("-", cantidad);

    /// <summary>
    /// The draw of one offer: 2 to 4 picks, a budget d of 3 to 101 (101 widening to 101 to 200),
    /// the x2 draw, then each pick takes the highest undrawn bale whose threshold fits the budget.
    /// </summary>
    public BonusOffer DrawOffer<TRandom>(ref TRandom rng) where TRandom : struct, IUniform
    {
        int picks = 2 + rng.Next(3);
        int d = 3 + rng.Next(99);
        if (d == 101) d = 101 + rng.Next(100);
        int x2 = d < 61 ? 1 + rng.Next(4) : 1 + rng.Next(9);
        return Offer(picks, d, x2);
    }

    /// <summary>The offer that a given draw of picks, budget and x2 yields (deterministic).</summary>
    public BonusOffer Offer(int picks, int d, int x2)
    {
        var offer = new BonusOffer { X2 = x2 };
        for (int p = 0; p < picks; p++)
        {
            int k = Bales - 1;
            while (k >= 0 && ((offer.Selected & (1 << k)) != 0 || valores[k] > d)) k--;
            if (k < 0) continue;
            offer.Selected |= 1 << k;
            offer.Sum += Multiplier(k);
            d -= valores[k];
            if (d == 0) d = 2;
        }
        return offer;
    }

    /// <summary>Whether some bale can still rise (the upgrade never raises a bale at level 9).</summary>
    public bool CanUpgrade()
    {
        for (int i = 0; i < Bales; i++) if (cantidad[i] < TopLevel) return true;
        return false;
    }

    /// <summary>
    /// The upgrade's stopping position: uniform over the positions of <see cref="ORDEN"/> whose bale
    /// can still rise, or -1 when every bale is at the top level (there is nothing to draw then).
    /// </summary>
    public int DrawUpgradePosition<TRandom>(ref TRandom rng) where TRandom : struct, IUniform
    {
        if (!CanUpgrade()) return -1;
        int r;
        do r = rng.Next(Bales);
        while (cantidad[ORDEN[r]] >= TopLevel);
        return r;
    }

    /// <summary>Raises one bale by one level.</summary>
    public void Raise(int bale) => cantidad[bale]++;
}
