using Orovane.Game.Machine;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Reels;

/// <summary>The animated reels under the real machine: what the player sees at rest is what the machine paid.</summary>
public class MachineReelsTests
{
    [Theory]
    [InlineData(1, 3)] // five paylines: top and bottom rows and diagonals light too
    [InlineData(0, 5)]
    public void Every_spin_rests_on_the_drawn_cells_and_lights_exactly_the_winning_ones(int theme, int seed)
    {
        CS_REELS? reels = null;
        var g = new HeadlessGame(theme, seed, x => reels = x.Root.REELS, animated: true);
        g.Prefs.SetLong("BALANCE", 1_000_000);
        var machine = new MaquinaReelSource(g.Maquina);
        int lit = 0, ends = 0;

        for (int spin = 0; spin < 40; spin++)
        {
            g.Balance.SPIN(false);
            Assert.True(g.RunUntilIdle(), "the spin did not end");
            var comb = g.Maquina.COMB;
            var highlighted = g.Maquina.Core!.Highlights.ToArray().Distinct().ToArray();
            for (int r = 0; r < 3; r++)
            {
                var d = reels!.CS_REEL_[r].RT_REEL;
                // The cell of each row and the picture the drum shows there (null: a gap faces the row).
                var rows = new (int Cell, int? Slot)[]
                {
                    (r, ReelRig.SlotAtRim(d, 22.5f)), (r + 3, ReelRig.FrontSlot(d)), (r + 6, ReelRig.SlotAtRim(d, -22.5f)),
                };
                var expectedLit = new HashSet<int>();
                bool middle = comb[r + 3] >= 0;
                foreach (var (cell, slot) in rows)
                {
                    // With a symbol in the middle the rows above and below are gaps, whatever older
                    // values the one-payline draw leaves in their cells.
                    if (middle && cell != r + 3)
                    {
                        Assert.Null(slot);
                        continue;
                    }
                    if (comb[cell] < 0)
                    {
                        if (cell == r + 3) Assert.Null(slot); // the middle gap of the ends layout
                        continue;
                    }
                    Assert.NotNull(slot);
                    Assert.Equal(machine.SYMBOL_IMAGEN(comb[cell]).Picture, d.Pictures[slot!.Value]);
                    if (highlighted.Contains(cell)) expectedLit.Add(slot.Value);
                }
                if (comb[r + 3] < 0) ends++;
                var litSlots = Enumerable.Range(0, 8).Where(i => d.Lit[i]).ToHashSet();
                Assert.Equal(expectedLit.OrderBy(x => x), litSlots.OrderBy(x => x));
                lit += litSlots.Count;
            }
        }
        // The run covered both layouts and some wins.
        Assert.True(ends > 0, "no ends layout came up");
        Assert.True(lit > 0, "no win lit a picture");
    }

    /// <summary>The spin button, the balance, the machine and the animated reels together, on the virtual clock.</summary>
    [Fact]
    public void A_long_press_runs_auto_spins_and_a_short_press_stops_the_reels_and_ends_the_series()
    {
        CS_SPIN_LONGPRESS? button = null;
        var g = new HeadlessGame(0, 9, x => button = x.Root.SPIN_LONGPRESS, animated: true);
        g.Prefs.SetLong("BALANCE", 1_000_000);
        var b = button!;
        int spinsBefore = g.Prefs.GetInt("SPINES");

        b.buton.SendPointerDown(0);
        g.Scheduler.RunFor(1.5);
        b.buton.SendPointerUp(0);
        Assert.True(g.Balance.AUTO);
        Assert.Equal(b.IM_AUTO, b.Face);

        // Auto-spin keeps going by itself, the face staying on auto.
        g.Scheduler.RunFor(8);
        Assert.True(g.Prefs.GetInt("SPINES") - spinsBefore >= 2, "auto-spin did not repeat");
        Assert.Equal(b.IM_AUTO, b.Face);
        Assert.True(g.Maquina.ENJUEGO);

        // A short press while the reels turn: stop face, auto off, and the series ends after this spin.
        Assert.True(g.Scheduler.RunUntil(() => !g.Maquina.REELS!.PARADA(0), 5));
        int spins = g.Prefs.GetInt("SPINES");
        b.buton.SendPointerDown(0);
        b.buton.SendPointerUp(0);
        Assert.Equal(b.IM_STOP, b.Face);
        Assert.False(g.Balance.AUTO);
        Assert.True(g.RunUntilIdle(10));
        Assert.Equal(spins, g.Prefs.GetInt("SPINES"));
        Assert.Equal(b.IM_NORMAL, b.Face);
        Assert.Equal("NORMAL", b.MODO);
    }
}
