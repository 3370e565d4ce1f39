namespace Orovane.Game.Platform;

/// <summary>A consumable can be bought again once acknowledged; a non-consumable is owned for good.</summary>
public enum ProductKind { Consumable, NonConsumable }

/// <summary>What the game sells, as it registers it with the store; the store gives the price.</summary>
public sealed record ProductDefinition(string Id, ProductKind Kind, string Title);

/// <summary>A product as the store lists it: its title and its price in the store's own words.</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, string Title, string Price);

public enum PurchaseState
{
    /// <summary>Paid: the game credits it, then acknowledges it; until then it is delivered again at every start.</summary>
    Completed,

    /// <summary>The player closed the store's sheet.</summary>
    Cancelled,

    /// <summary>The store refused or could not complete it; nothing was charged.</summary>
    Failed,

    /// <summary>Accepted but not paid yet (a deferred payment); it completes later or never.</summary>
    Pending,
}

/// <summary>
/// An outcome of a purchase. Every purchase has a transaction id, unique on this device. The payload is
/// what the game handed to <see cref="IPurchaseService.Buy"/> (which button sold it), kept by the store
/// with the purchase and given back with every outcome, also when it is delivered again.
/// </summary>
public sealed record PurchaseResult(string ProductId, string TransactionId, PurchaseState State, string Reason = "", string Payload = "");

/// <summary>
/// The in-app store, shaped like a phone store's billing service: the game registers its products,
/// starts a purchase (the store shows its own confirmation sheet), hears every outcome through
/// <see cref="Updated"/> on the main thread, and acknowledges a completed purchase once it has
/// credited it. A completed purchase that was never acknowledged is delivered again by
/// <see cref="RestorePending"/>, so a game that ends between payment and credit loses nothing.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Registers the products the game sells; the store answers with its listing.</summary>
    void Initialize(IReadOnlyList<ProductDefinition> products);

    /// <summary>The store's listing of a registered product, or null when it does not sell it.</summary>
    StoreProduct? Product(string productId);

    /// <summary>A purchase is under way (its sheet is open or its payment runs).</summary>
    bool Busy { get; }

    /// <summary>
    /// Starts a purchase; its outcome arrives through <see cref="Updated"/>. Refused (Failed) while <see cref="Busy"/>.
    /// The payload (the game's own words, like a developer payload) comes back with the outcome.
    /// </summary>
    void Buy(string productId, string payload = "");

    /// <summary>Every outcome of a purchase, and the completed purchases delivered again.</summary>
    event Action<PurchaseResult>? Updated;

    /// <summary>Delivers again every completed purchase that was not acknowledged. The game calls it once it listens.</summary>
    void RestorePending();

    /// <summary>The game has credited the purchase: the store stops delivering it (a consumable can be bought again).</summary>
    void Acknowledge(string transactionId);
}
