/*
 * Checks two ways of getting a machine's return against each other: ExactReturn, which enumerates,
 * and SpinSimulator, which plays random spins. It also checks that a simulation repeats itself for
 * equal arguments.
 */
using Orovane.Game.Bonus;
using Orovane.Game.Machine;
using Orovane.Game.Simulation;

namespace Orovane.Game.Tests.Machine;

public class ExactReturnTests
{
    /// <summary>The simulation at a held gap rate agrees with the enumeration within its statistical error.</summary>
    [Theory]
    [InlineData(0, 37)]
    [InlineData(0, 12)]
    [InlineData(1, 15)]
    [InlineData(1, 45)]
    [InlineData(2, 35)]
    public void Simulation_agrees_with_the_exact_return(int theme, int hueco)
    {
        var mt = MachineTheme.For(theme);
        var exact = new ExactReturn(mt.CreateCore(), mt.Bonus2);
        double bonusMean = mt.Progressive ? 0 : new BonusPrizeMath(new BaleBoard(), mt.X2Lamp).Mean;
        // The enumeration covers the spins only, so the mean bonus prize is handed in from
        // BonusPrizeMath.
        var row = exact.At(hueco, bonusMean);
        var sim = SpinSimulator.Run(mt, 3_000_000, 4, 42, BonusStrategy.TakeFirst, fixedHueco: hueco).Total;
        double se = sim.StandardError;
        // the progressive board's bonus is only simulated: compare the base game there
        double simulated = mt.Progressive ? sim.BaseReturn : sim.Return;
        double expected = mt.Progressive ? row.BaseReturn : row.Return;
        // Four standard errors leave a sound pair well inside the range, and the range narrows as
        // the number of spins grows.
        Assert.InRange(simulated, expected - 4 * se, expected + 4 * se);
        Assert.InRange(sim.HitRate, row.HitRate - 0.002, row.HitRate + 0.002);
        Assert.InRange(sim.BonusRate, row.BonusRate * 0.95, row.BonusRate * 1.05);
    }

    [Fact]
    public void One_payline_at_gap_rate_99_returns_nothing()
    {
        var mt = MachineTheme.For(0);
        // The bonus mean of 20 is not zero, so a return of 0 also requires that no bonus can start
        // at this gap rate.
        var r = new ExactReturn(mt.CreateCore(), 0).At(99, 20);
        Assert.Equal(0, r.Return, 12);
    }

    [Fact]
    public void Same_seed_same_run()
    {
        var mt = MachineTheme.For(2);
        var a = SpinSimulator.Run(mt, 200_000, 2, 9, BonusStrategy.TakeFirst).Total;
        var b = SpinSimulator.Run(mt, 200_000, 2, 9, BonusStrategy.TakeFirst).Total;
        // The totals are compared without tolerance, so they may depend on the arguments alone and
        // not on timing or on a random source shared between runs.
        Assert.Equal((a.Win, a.Hits, a.Bonuses), (b.Win, b.Hits, b.Bonuses));
    }
}
