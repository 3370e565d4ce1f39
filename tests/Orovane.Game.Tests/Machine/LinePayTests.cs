using Orovane.Game.Core;
using Orovane.Game.Machine;

namespace Orovane.Game.Tests.Machine;

// What each payline won, beside the total the spin pays: the same on the quick path and the lit one.
public class LinePayTests
{
    [Theory]
    [InlineData(1, 30)]
    [InlineData(5, 15)]
    [InlineData(5, 0)]
    public void Line_pays_add_up_to_the_total_on_both_paths(int lines, int hueco)
    {
        var core = MachineFixtures.NewCore(lines);
        var rng = new SystemUniform(new Random(11));
        for (int spin = 0; spin < 3000; spin++)
        {
            core.Draw(ref rng, hueco, bonus2: 50);
            float quick = core.COMPROBAR_COMBINACION(out bool b1, highlight: false);
            var quickPays = core.LinePays.ToArray();
            float lit = core.COMPROBAR_COMBINACION(out bool b2);
            Assert.Equal(quick, lit);
            Assert.Equal(b1, b2);
            Assert.Equal(quickPays, core.LinePays.ToArray());
            Assert.Equal(lines, quickPays.Length);
            Assert.Equal(lit, quickPays.Sum());
            for (int l = 0; l < lines; l++)
            {
                var c = SlotCore.PaylineCells[l];
                Assert.Equal(quickPays[l], core.PayOf(core.COMB[c[0]], core.COMB[c[1]], core.COMB[c[2]], out _));
                // A line lights only cells of its own.
                Assert.Equal(0, core.LineCells(l) & ~((1 << c[0]) | (1 << c[1]) | (1 << c[2])));
            }
        }
    }
}
