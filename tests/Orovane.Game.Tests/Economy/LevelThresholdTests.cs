using Orovane.Game.Economy;

namespace Orovane.Game.Tests.Economy;

/// <summary>Level thresholds past the 32-bit range: one level per threshold crossed, and a bar that stays a fraction.</summary>
public class LevelThresholdTests
{
    [Fact]
    public void Thresholds_rise_with_every_level_and_saturate_only_past_a_64_bit_amount()
    {
        long previous = CS_BALANCE.NEWEXP(0);
        int saturated = -1;
        for (int level = 1; level <= 2_000_000; level++)
        {
            long t = CS_BALANCE.NEWEXP(level);
            if (t == long.MaxValue)
            {
                saturated = level;
                break;
            }
            Assert.True(t > previous, $"level {level}: {t} is not above {previous}");
            previous = t;
        }
        Assert.True(CS_BALANCE.NEWEXP(1021) > int.MaxValue);
        // single precision decides the last digits
        Assert.InRange(CS_BALANCE.NEWEXP(1020), 20L * 1020 * 1020 + 2L * 1020 * 1020 * 1020 - 256, 20L * 1020 * 1020 + 2L * 1020 * 1020 * 1020 + 256);
        Assert.InRange(saturated, 1_664_000, 1_665_000);
        Assert.Equal(long.MaxValue, CS_BALANCE.NEWEXP(int.MaxValue));
    }

    [Theory]
    [InlineData(1100, 0L)]               // just past the level below's threshold
    [InlineData(1100, -1L)]              // exactly int.MaxValue experience: the bar was NaN
    [InlineData(5000, 0L)]
    [InlineData(1_700_000, 0L)]          // a saturated threshold
    public void A_high_level_gains_no_level_per_spin_and_its_bar_is_a_fraction(int level, long offset)
    {
        var g = new HeadlessGame();
        long exp = offset < 0 ? int.MaxValue : Math.Min(CS_BALANCE.NEWEXP(level - 1) + 1, long.MaxValue - 1);
        g.Prefs.SetInt("LEVEL", level);
        g.Prefs.SetLong("EXP", exp);
        for (int i = 0; i < 5; i++) g.Balance.REFRESCAR_EXP();
        Assert.Equal(level, g.Prefs.GetInt("LEVEL"));
        float fill = g.Balance.LEVEL.FillAmount;
        Assert.True(fill is >= 0f and <= 1f, "fill " + fill);
        Assert.True(float.IsFinite(g.Balance.LEVEL_COMPLETADO()));
    }

    [Fact]
    public void Crossing_a_high_threshold_gains_one_level()
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("LEVEL", 1100);
        g.Prefs.SetLong("EXP", CS_BALANCE.NEWEXP(1100));
        g.Balance.REFRESCAR_EXP();
        g.Balance.REFRESCAR_EXP();
        Assert.Equal(1101, g.Prefs.GetInt("LEVEL"));
        Assert.InRange(g.Balance.LEVEL.FillAmount, 0f, 0.01f);
    }

    [Theory]
    [InlineData(1_700_000, long.MaxValue)]      // experience held at the top of a saturated threshold
    [InlineData(int.MaxValue, long.MaxValue)]   // the highest level there is
    [InlineData(1_700_000, long.MaxValue - 1)]  // a spin's experience stops at the top instead of wrapping
    public void At_the_top_no_spin_gains_a_level_and_experience_never_wraps(int level, long exp)
    {
        var g = new HeadlessGame();
        g.Prefs.SetInt("LEVEL", level);
        g.Prefs.SetLong("EXP", exp);
        for (int i = 0; i < 3; i++)
        {
            g.Balance.ADD_EXP();
            g.Balance.REFRESCAR_EXP();
        }
        Assert.Equal(level, g.Prefs.GetInt("LEVEL"));
        Assert.Equal(long.MaxValue, g.Prefs.GetLong("EXP"));
    }
}
