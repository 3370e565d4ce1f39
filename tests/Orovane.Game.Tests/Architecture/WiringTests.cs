/*
 * Builds the game from a headless context through GameRoot.Create and checks that Verify accepts a
 * complete wiring, names a required link that is missing and tolerates optional services left
 * null.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core;

namespace Orovane.Game.Tests.Architecture;

public class WiringTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_composition_root_sets_every_required_link(int theme)
    {
        var g = GameRoot.Create(GameContext.Headless(), theme);
        g.Verify(); // throws, naming them, if any link is missing
    }

    [Fact]
    public void A_forgotten_link_is_named_with_its_object_and_field()
    {
        var g = GameRoot.Create(GameContext.Headless(), 0);
        // Verify passes on the untouched graph for this theme, so the exception comes from this
        // cleared link.
        g.BALANCE.CARTELES = null!;
        var e = Assert.Throws<InvalidOperationException>(g.Verify);
        Assert.Contains("CS_BALANCE.CARTELES", e.Message);
    }

    [Fact]
    public void Optional_services_may_stay_unset()
    {
        var g = GameRoot.Create(GameContext.Headless(), 0);
        Assert.Null(g.SERVER.HTTP);
        Assert.Null(g.SERVER.PUSH);
        g.Verify();
    }
}
