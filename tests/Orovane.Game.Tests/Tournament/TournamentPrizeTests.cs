/*
 * Follows a tournament prize from the server's reply through its popup to the player's balance, in
 * a whole game over a store on disk. The prize lives in two stored keys, the amount and the place,
 * which stay until it is collected, so closing the popup or starting a new game on the same store
 * offers it again. Settle and ReachResult clear away the other popups, which share the one main
 * place on the screen with the result.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Tournament;

/// <summary>A finished tournament's popup and its prize, in a whole game on the manual clock and a real player store.</summary>
public class TournamentPrizeTests
{
    /// <summary>
    /// Looks the button up by name in the popup tree; Single throws if it is missing or there
    /// twice.
    /// </summary>
    private static Button Collect(HeadlessGame g) => g.Carteles.ROOT.Descendants().OfType<Button>().Single(b => b.Name == "COLLECT_TORNEO");

    /// <summary>
    /// Down and up are sent without the clock running between them, so two calls in a row fall in
    /// the same frame.
    /// </summary>
    private static void Press(Button b)
    {
        b.SendPointerDown(0);
        b.SendPointerUp(0);
    }

    private static void Settle(HeadlessGame g)
    {
        // The first start's popups are answered away before the tournament's result comes.
        g.Scheduler.RunUntil(() => g.Carteles.MainShown == "WELCOME", 10);
        // The welcome popup is answered and not just closed; the ones after it are closed in the
        // loop.
        g.Root.AnswerPopup();
        g.Scheduler.RunFor(3);
        // Stops when nothing is shown or when the result itself is up, which must not be closed
        // here.
        while (g.Carteles.MainShown is not null and not "TORNEO")
        {
            g.Carteles.CERRAR();
            g.Scheduler.RunFor(1.5);
        }
    }

    /// <summary>Runs until the result shows, closing whatever the start put before it.</summary>
    private static bool ReachResult(HeadlessGame g)
    {
        // At most 40 steps of 0.5 s, so 20 s of game time. The result is looked for before
        // anything is closed, so it is never dismissed by this loop.
        for (int i = 0; i < 40; i++)
        {
            g.Scheduler.RunFor(0.5);
            if (g.Carteles.MainShown == "TORNEO") return true;
            if (g.Carteles.MainShown is not null) g.Carteles.CERRAR();
        }
        return false;
    }

    [Theory]
    [InlineData(1, "torneo_1")]
    [InlineData(2, "torneo_2")]
    [InlineData(3, "torneo_3")]
    [InlineData(7, "torneo_otro")]
    public void The_result_shows_the_place_and_collecting_pays_once_and_forgets_it(int pos, string picture)
    {
        using var file = new Core.PlayerStoreFile();
        var g = new HeadlessGame(prefs: file.Open(NullLog.Instance));
        Settle(g);
        // Read after Settle, so that whatever the start itself changed does not count as prize
        // money.
        long before = g.Prefs.GetLong(StoreKeys.BALANCE);
        Assert.True(g.Root.SERVER.RECIBIR_TEXTO("test", $$"""{"TORNEOWINNER-PREMIO-0":"12500","TORNEOWINNER-POS-0":"{{pos}}"}"""));
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "TORNEO", 5));
        g.Scheduler.RunFor(1.5);
        Assert.Equal(picture, g.Carteles.TORNEO_JPG.Picture);
        Assert.Equal("YOU FINISHED #" + pos, g.Carteles.TX_TORNEO_POS.Text);
        Assert.Equal(Label.CoinTag + "12,500", g.Carteles.TX_TORNEO_BOTON.Text);

        var collect = Collect(g);
        Press(collect);
        Press(collect); // a second press in the same frame pays nothing more
        // Calls the method directly, past the button, so paying once has to be ensured by the
        // method and not by a disabled button.
        g.Root.TORNEO.COLLECT_TORNEO();
        g.Scheduler.RunFor(2);
        Assert.Equal(before + 12_500, g.Prefs.GetLong(StoreKeys.BALANCE));
        // The keys must be gone, not merely zero: their presence is what marks a prize as waiting.
        Assert.False(g.Prefs.HasKey(StoreKeys.TORNEOWINNER_PREMIO));
        Assert.False(g.Prefs.HasKey(StoreKeys.TORNEOWINNER_POS));
        Assert.Null(g.Carteles.MainShown);
        Assert.Contains(g.Sound.Played, p => p.Id == "monedas_conteo");
    }

    [Fact]
    public void A_prize_left_by_an_earlier_run_is_offered_at_the_next_start_and_not_after_it_was_collected()
    {
        using var file = new Core.PlayerStoreFile();
        var first = new HeadlessGame(prefs: file.Open(NullLog.Instance));
        Settle(first);
        first.Prefs.SetInt(StoreKeys.TORNEOWINNER_PREMIO, 4000);
        first.Prefs.SetInt(StoreKeys.TORNEOWINNER_POS, 2);

        // A second game on the same file stands for the next run and finds the keys the first one
        // left.
        var second = new HeadlessGame(prefs: file.Open(NullLog.Instance));
        // The result is already requested when the constructor returns, before the clock has
        // moved; it may still have to wait behind other popups.
        Assert.Contains("TORNEO", second.Carteles.Requested);
        Assert.True(ReachResult(second));
        long before = second.Prefs.GetLong(StoreKeys.BALANCE);
        second.Scheduler.RunFor(1.5);
        Press(Collect(second));
        second.Scheduler.RunFor(1);
        Assert.Equal(before + 4000, second.Prefs.GetLong(StoreKeys.BALANCE));

        var third = new HeadlessGame(prefs: file.Open(NullLog.Instance));
        third.Scheduler.RunFor(5);
        // Collecting removed the keys from the file, so this start has nothing to request.
        Assert.DoesNotContain("TORNEO", third.Carteles.Requested);
    }

    [Fact]
    public void Closing_the_result_keeps_the_prize_and_the_panel_offers_it_again()
    {
        using var file = new Core.PlayerStoreFile();
        var g = new HeadlessGame(prefs: file.Open(NullLog.Instance));
        Settle(g);
        g.Root.SERVER.RECIBIR_TEXTO("test", """{"TORNEOWINNER-PREMIO-0":"900","TORNEOWINNER-POS-0":"9"}""");
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "TORNEO", 5));
        g.Scheduler.RunFor(1.5);
        // Closing is not collecting: the key stays and the panel's prize button appears as the way
        // back to the popup.
        g.Carteles.CERRAR();
        g.Scheduler.RunFor(2);
        Assert.Null(g.Carteles.MainShown);
        Assert.True(g.Prefs.HasKey(StoreKeys.TORNEOWINNER_PREMIO));
        Assert.True(g.Root.TORNEO.BTN_PREMIO.Visible);

        Press(g.Root.TORNEO.BTN_PREMIO);
        Assert.True(g.Scheduler.RunUntil(() => g.Carteles.MainShown == "TORNEO", 5));
        g.Scheduler.RunFor(1.5);
        // Taken after the result has come up a second time, so the difference is exactly the 900
        // of this prize.
        long before = g.Prefs.GetLong(StoreKeys.BALANCE);
        Press(Collect(g));
        g.Scheduler.RunFor(2);
        Assert.Equal(before + 900, g.Prefs.GetLong(StoreKeys.BALANCE));
        // The button goes away with the prize, leaving no second way to ask for it.
        Assert.False(g.Root.TORNEO.BTN_PREMIO.Visible);
    }
}
