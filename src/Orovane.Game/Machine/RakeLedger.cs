namespace Orovane.Game.Machine;

/// <summary>What a counted spin did to the gap rate.</summary>
public enum RakeAdjust
{
    /// <summary>Not a multiple of 20 spins: nothing was checked.</summary>
    None,

    /// <summary>Checked; the return ratio is inside the band.</summary>
    Kept,

    /// <summary>The ratio was below 0.95: the gap rate was lowered (unless at its floor) and is to be stored.</summary>
    Lowered,

    /// <summary>The ratio was above 0.97: the gap rate was raised (unless at its ceiling) and is to be stored.</summary>
    Raised,
}

/// <summary>
/// The rake ledger's arithmetic: spins, the sum of win multiples and bonus games in single
/// precision (as they are stored), and the gap rate moved one point every 20 spins toward the band
/// 0.95 to 0.97. <see cref="RAKE_LOG"/> persists it; the simulator runs it in memory.
/// </summary>
public struct RakeLedger
{
    public const int DefaultMaxHueco = 50;
    public const int DefaultMinHueco = 10;
    public const float Low = 0.95f;
    public const float High = 0.97f;

    public float win;
    public float spin;
    public float bonus;
    public int HUECO_ACTUAL;
    public int MAX_HUECO;
    public int MIN_HUECO;

    public RakeLedger(int hueco, float win = 0f, float spin = 0f, float bonus = 0f)
    {
        HUECO_ACTUAL = hueco;
        this.win = win;
        this.spin = spin;
        this.bonus = bonus;
        MAX_HUECO = DefaultMaxHueco;
        MIN_HUECO = DefaultMinHueco;
    }

    /// <summary>Counts a spin; every 20 spins moves the gap rate by the return ratio over all spins.</summary>
    public RakeAdjust AddSpin()
    {
        spin += 1f;
        // below 2^24 the count is an exact whole number, so the integer remainder is the float one
        bool check = spin < 16777216f ? (int)spin % 20 == 0 : spin % 20f == 0f;
        if (!check) return RakeAdjust.None;
        float r = win / spin;
        if (r < Low)
        {
            if (HUECO_ACTUAL > MIN_HUECO) HUECO_ACTUAL--;
            return RakeAdjust.Lowered;
        }
        if (r > High)
        {
            if (HUECO_ACTUAL < MAX_HUECO) HUECO_ACTUAL++;
            return RakeAdjust.Raised;
        }
        return RakeAdjust.Kept;
    }

    public void AddWin(float ganar) => win += ganar;

    public void AddBonus() => bonus += 1f;
}
