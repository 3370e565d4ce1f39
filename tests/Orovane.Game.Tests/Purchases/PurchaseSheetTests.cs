/*
 * Checks the local store's purchase sheet: its texts, its slide up and down, and the single answer
 * each purchase gets. Most tests use a `StoreRig`, where `Buy` raises the sheet, the scheduler
 * moves it and outcomes collect in `Reports`. The last one builds a full game to check where the
 * sheet sits and that the desk credits through it. An answer is reported at the press, while the
 * card still has to slide away, so `SheetOpen` turns false before `Visible` does.
 */
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Economy;
using static Orovane.Game.Tests.Purchases.StoreRig;

namespace Orovane.Game.Tests.Purchases;

public class PurchaseSheetTests
{
    /// <summary>
    /// `Position` is the card's centre and Y grows downwards, so half the height is added for its
    /// bottom edge and subtracted for its top.
    /// </summary>
    private static Image Card(LocalPurchaseService store) => store.Sheet.Find<Image>("STORE_CARD")!;
    private static string Text(LocalPurchaseService store, string name) => store.Sheet.Find<Label>(name)!.Text;

    [Theory]
    [InlineData("STORE_BUY", PurchaseState.Completed)]
    [InlineData("STORE_CANCEL", PurchaseState.Cancelled)]
    public void The_sheet_rises_with_the_product_and_its_buttons_answer_once_then_it_goes_down(string button, PurchaseState outcome)
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        Assert.False(rig.Store.Sheet.Visible);

        rig.Store.Buy(X10);
        Assert.True(rig.Store.Sheet.Visible);
        Assert.Equal(("Test Store", "Wheel x10 cursor", "$1.99", "Test purchase: no real money is charged."),
            (Text(rig.Store, "STORE_HEADER"), Text(rig.Store, "STORE_TITLE"), Text(rig.Store, "STORE_PRICE"), Text(rig.Store, "STORE_NOTE")));
        float below = Card(rig.Store).Position.Y;
        Assert.True(below - Card(rig.Store).Size.Y / 2 >= Canvas.Height / 2, "the card starts below the canvas");
        // The extra 0.05 s carries the run past the end of the slide, so the card is read at rest.
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime + 0.05);
        float risen = Card(rig.Store).Position.Y;
        Assert.Equal(Canvas.Height / 2, risen + Card(rig.Store).Size.Y / 2, 40f); // resting on the bottom edge
        Assert.True(rig.Store.Sheet.Find<Image>("STORE_SHADE")!.Color.A > 0.3f);

        // A press on the dim layer around the card buys and cancels nothing.
        rig.Store.Sheet.Find<Button>("STORE_DIM")!.Press();
        rig.Scheduler.RunFor(1);
        Assert.Empty(rig.Reports);
        Assert.True(rig.Store.SheetOpen);

        // The first press settles the purchase. The repeat, the other button and the direct
        // `Confirm` and `Cancel` calls must all be ignored, or `Reports` would hold more than one
        // entry.
        var pressed = rig.Store.Sheet.Find<Button>(button)!;
        pressed.Press();
        pressed.Press();
        rig.Store.Sheet.Find<Button>(button == "STORE_BUY" ? "STORE_CANCEL" : "STORE_BUY")!.Press();
        rig.Store.Confirm();
        rig.Store.Cancel();

        var r = Assert.Single(rig.Reports);
        Assert.Equal((X10, outcome), (r.ProductId, r.State));
        Assert.False(rig.Store.SheetOpen);
        Assert.False(rig.Store.Busy);
        Assert.True(rig.Store.Sheet.Visible); // still going down
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime + 0.05);
        Assert.False(rig.Store.Sheet.Visible);
        // The card returns to its exact starting place, ready for the next purchase, and the slide
        // down adds no second report.
        Assert.Equal(below, Card(rig.Store).Position.Y);
        Assert.Single(rig.Reports);
    }

    [Fact]
    public void The_sheet_moves_in_real_time_while_the_games_time_is_held()
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        // A slide that followed game time would stay at `below` for good with the scale at 0.
        rig.Scheduler.TimeScale = 0;
        rig.Store.Buy(Pack);
        float below = Card(rig.Store).Position.Y;

        rig.Scheduler.RunFor(PurchaseSheet.SlideTime / 2);
        float half = Card(rig.Store).Position.Y;
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime);

        // Strictly between both ends, with a unit to spare: halfway through, the card has left the
        // bottom but not arrived, so it slides and does not jump.
        Assert.InRange(half, PurchaseSheet.RestY + 1, below - 1);
        Assert.Equal(PurchaseSheet.RestY, Card(rig.Store).Position.Y, 0.01f);
    }

    [Fact]
    public void A_purchase_started_while_the_sheet_goes_down_brings_it_up_again_with_the_new_product()
    {
        var rig = new StoreRig(LocalPurchaseMode.Confirm);
        rig.Store.Buy(X10);
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime);
        rig.Store.CancelButton.Press();
        // A third of the way down, the sheet is still visible and moving when the next purchase
        // starts.
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime / 3);

        rig.Store.Buy(Pack);
        // Twice the slide time is enough for a leftover downward slide to finish too, so one that
        // was not dropped would hide the sheet or move the card from `RestY`.
        rig.Scheduler.RunFor(PurchaseSheet.SlideTime * 2);

        Assert.True(rig.Store.Sheet.Visible);
        Assert.Equal(("10 coin pack", "$9.99"), (Text(rig.Store, "STORE_TITLE"), Text(rig.Store, "STORE_PRICE")));
        Assert.Equal(PurchaseSheet.RestY, Card(rig.Store).Position.Y, 0.01f);
        rig.Store.BuyButton.Press();
        // One report per purchase, in order: the interrupted slide neither loses the cancellation
        // nor repeats it.
        Assert.Equal([PurchaseState.Cancelled, PurchaseState.Completed], rig.Reports.Select(r => r.State));
    }

    [Fact]
    public void The_game_puts_the_local_stores_sheet_over_its_whole_canvas_and_buys_through_it()
    {
        LocalPurchaseService? store = null;
        // The factory runs while the game is being constructed, which is why `store` can be used
        // on the next lines.
        var game = new HeadlessGame(purchases: ctx => store = new LocalPurchaseService(ctx.Prefs, ctx.Scheduler, ctx.Log));
        var canvas = game.Root.Canvas;
        Assert.Same(canvas, store!.Sheet.Parent);
        // The sheet comes after the game's notices among the canvas children, which places it over
        // them.
        Assert.True(canvas.Children.ToList().IndexOf(store.Sheet) > canvas.Children.ToList().IndexOf(game.Carteles.ROOT));
        Assert.Equal((Vec2.Zero, Canvas.Size), (store.Sheet.Position, store.Sheet.Size));

        var credited = new List<PurchaseResult>();
        game.Root.Purchases.Sell(new ProductDefinition(X10, ProductKind.Consumable, "Wheel x10 cursor"), credited.Add);
        Assert.Equal("$1.99", game.Root.Purchases.Price(X10));
        Assert.True(game.Root.Purchases.Buy(X10));
        game.Scheduler.RunFor(PurchaseSheet.SlideTime);
        Assert.True(store.Sheet.VisibleInTree);
        store.BuyButton.Press();

        // The scheduler is not run after the press, so credit and acknowledgement must both be
        // done by the time `Press` returns.
        Assert.Equal(X10, Assert.Single(credited).ProductId);
        Assert.True(game.Root.Purchases.Credited(credited[0].TransactionId));
        Assert.Equal(LocalPurchaseService.EntryState.Acknowledged, Assert.Single(store.Journal).State);
    }
}
