/*
 * Plays a whole headless game whose store fails or holds every purchase, presses the wheel's x2
 * button, and checks that the notice appears and nothing is granted.
 */
using Orovane.Game.Platform;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Purchases;

/// <summary>What the player is told when a purchase does not go through.</summary>
public class PurchaseNoticeTests
{
    [Theory]
    [InlineData(LocalPurchaseMode.Fail, "PURCHASE FAILED")]
    [InlineData(LocalPurchaseMode.Pending, "PURCHASE PENDING")]
    public void A_purchase_that_does_not_complete_says_so_and_buys_nothing(LocalPurchaseMode mode, string notice)
    {
        var g = new HeadlessGame(purchases: ctx => new LocalPurchaseService(ctx.Prefs, ctx.Scheduler, ctx.Log, mode));
        // The first start's greetings, answered as a player would.
        for (double quiet = 0; quiet < 1.5; quiet = g.Root.AnswerPopup() ? 0 : quiet + 0.25) g.Scheduler.RunFor(0.25);
        g.Balance.PULSAR_BONUS();
        var wheel = g.Root.DIARIO;
        // The x2 button is pressed only once the wheel waits for a spin; the wait gives up after
        // 10 seconds of scheduler time.
        Assert.True(g.Scheduler.RunUntil(() => wheel.ESPERANDO_SPIN, 10));
        // Kept for comparison, since the check is that the counter does not move, whatever its
        // value here.
        int buy = g.Prefs.GetInt("BUY");

        wheel.COMPRA_X2.SendPointerDown(0);
        wheel.COMPRA_X2.SendPointerUp(0);
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "AVISO", 5));
        Assert.StartsWith(notice, g.Carteles.AVISO_TX.Text, StringComparison.Ordinal);
        Assert.Equal(buy, g.Prefs.GetInt("BUY"));
        Assert.False(g.Prefs.GetBool("SPIN_X2"));
        Assert.False(wheel.CELDA_X2.Visible);
    }
}
