using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Purchases;

/// <summary>
/// One run of the local store on a manual clock over a given player store, with the products it
/// sells registered and every outcome it reports recorded. A new rig on the same player store is the
/// next start of the game.
/// </summary>
internal sealed class StoreRig
{
    public const string X2 = "tamrin4_roulette_x2";
    public const string X10 = "tamrin4_roulette_x10";
    public const string Pack = "tamrin4_10";

    public static readonly ProductDefinition[] Products =
    [
        new(X2, ProductKind.NonConsumable, "Wheel x2 cursor"),
        new(X10, ProductKind.Consumable, "Wheel x10 cursor"),
        new(Pack, ProductKind.Consumable, "10 coin pack"),
    ];

    public readonly MemoryLog Log = new();
    public readonly Scheduler Scheduler;
    public readonly IPreferences Prefs;
    public readonly LocalPurchaseService Store;
    public readonly List<PurchaseResult> Reports = new();

    public StoreRig(LocalPurchaseMode mode, IPreferences? prefs = null)
    {
        Scheduler = new Scheduler(new ManualClock(), Log);
        Prefs = prefs ?? new MemoryPreferences(Log);
        Store = new LocalPurchaseService(Prefs, Scheduler, Log, mode);
        Store.Updated += Reports.Add;
        Store.Initialize(Products);
    }

    /// <summary>Lets the store answer (its delay, a slide of the sheet) and a little more.</summary>
    public void Settle() => Scheduler.RunFor(LocalPurchaseService.AnswerDelay + PurchaseSheet.SlideTime + 0.2);

    public PurchaseResult BuyAndSettle(string productId)
    {
        int before = Reports.Count;
        Store.Buy(productId);
        if (Store.SheetOpen) Store.Confirm();
        Settle();
        Assert.Equal(before + 1, Reports.Count);
        return Reports[^1];
    }

    public string Journal => Prefs.GetString(LocalPurchaseService.JournalKey);
}

internal static class ButtonPresses
{
    /// <summary>A press and release over the button, as the window sends them.</summary>
    public static void Press(this Button button)
    {
        button.SendPointerDown(0);
        button.SendPointerUp(0);
    }
}
