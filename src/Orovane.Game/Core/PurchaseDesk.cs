using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>
/// Between the game and the in-app store: the objects that sell something register their products
/// and handlers here, and the desk credits each completed transaction exactly once. The credit and the
/// note that the transaction is credited are one store write; the store is acknowledged only after
/// it, so a game that ends between payment and credit is credited at its next start, and one that
/// ends between credit and acknowledgement is not credited again.
/// </summary>
public sealed class PurchaseDesk
{
    // Enough to recognise any transaction a store could still deliver again.
    private const int CreditedKept = 256;

    private readonly GameContext _ctx;
    private readonly Dictionary<string, Seller> _sellers = new(StringComparer.Ordinal);
    private readonly List<ProductDefinition> _products = new();
    private bool _open;

    private sealed record Seller(ProductDefinition Product, Action<PurchaseResult> Completed, Action<PurchaseResult>? Failed);

    public PurchaseDesk(GameContext ctx, IPurchaseService? store)
    {
        _ctx = ctx;
        Store = store;
    }

    /// <summary>The store; none means nothing can be bought (the buttons say so).</summary>
    public IPurchaseService? Store { get; }

    /// <summary>Every outcome the desk has handled, in order (for the log and the tests).</summary>
    public event Action<PurchaseResult>? Handled;

    /// <summary>Registers a product and what a completed (and a failed or cancelled) purchase of it does.</summary>
    public void Sell(ProductDefinition product, Action<PurchaseResult> completed, Action<PurchaseResult>? failed = null)
    {
        _sellers[product.Id] = new Seller(product, completed, failed);
        _products.RemoveAll(p => p.Id == product.Id);
        _products.Add(product);
        // A product registered after the store opened is listed at once.
        if (_open) Store?.Initialize(_products.ToArray());
    }

    /// <summary>At start, once every seller has registered: lists the products and takes the purchases an earlier run left.</summary>
    public void Open()
    {
        if (_open || Store is null) return;
        _open = true;
        Store.Updated += OnUpdated;
        Store.Initialize(_products.ToArray());
        Store.RestorePending();
    }

    /// <summary>
    /// Starts a purchase; false (and a log line) when there is no store or one is under way. The payload
    /// comes back to the seller's handlers with the outcome (the same product can be sold by two buttons).
    /// </summary>
    public bool Buy(string productId, string payload = "")
    {
        if (Store is null)
        {
            _ctx.Log.Warn("PURCHASE " + productId + ": no store on this device");
            return false;
        }
        if (Store.Busy)
        {
            _ctx.Log.Info("PURCHASE " + productId + ": another purchase is under way");
            return false;
        }
        if (!_sellers.ContainsKey(productId)) _ctx.Log.Warn("PURCHASE " + productId + ": not a product of this game");
        _ctx.Log.Info("PURCHASE " + productId + (payload.Length > 0 ? " (" + payload + ")" : ""));
        Store.Buy(productId, payload);
        return true;
    }

    /// <summary>The store's price text for a product, or null when the store does not list it.</summary>
    public string? Price(string productId) => Store?.Product(productId)?.Price;

    /// <summary>The transaction has been credited on this device.</summary>
    public bool Credited(string transactionId) => ReadCredited().Contains(transactionId);

    private void OnUpdated(PurchaseResult r)
    {
        _sellers.TryGetValue(r.ProductId, out var seller);
        switch (r.State)
        {
            case PurchaseState.Completed:
                Complete(r, seller);
                break;
            case PurchaseState.Pending:
                _ctx.Log.Info("PURCHASE PENDING " + r.ProductId + " " + r.TransactionId);
                break;
            default:
                _ctx.Log.Info("PURCHASE " + r.State.ToString().ToUpperInvariant() + " " + r.ProductId + (r.Reason.Length > 0 ? " (" + r.Reason + ")" : ""));
                seller?.Failed?.Invoke(r);
                break;
        }
        Handled?.Invoke(r);
    }

    private void Complete(PurchaseResult r, Seller? seller)
    {
        if (r.TransactionId.Length == 0)
        {
            _ctx.Log.Error("PURCHASE " + r.ProductId + " completed without a transaction id; not credited");
            return;
        }
        if (Credited(r.TransactionId))
        {
            _ctx.Log.Info("PURCHASE " + r.TransactionId + " credited already; acknowledged again");
            Store?.Acknowledge(r.TransactionId);
            return;
        }
        if (seller is null)
        {
            // Kept by the store (not acknowledged): a build that sells it credits it later.
            _ctx.Log.Warn("PURCHASE " + r.TransactionId + " of unknown product " + r.ProductId + "; left with the store");
            return;
        }
        _ctx.Prefs.Batch(() =>
        {
            // The note first: a handler that fails half way is never run a second time.
            MarkCredited(r.TransactionId);
            try
            {
                seller.Completed(r);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _ctx.Log.Error("PURCHASE " + r.TransactionId + " " + r.ProductId + " credit failed: " + ex.Message);
            }
        });
        _ctx.Log.Info("PURCHASE CREDITED " + r.ProductId + " " + r.TransactionId);
        Store?.Acknowledge(r.TransactionId);
    }

    private List<string> ReadCredited() =>
        _ctx.Prefs.GetString(StoreKeys.PURCHASES_CREDITED).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private void MarkCredited(string transactionId)
    {
        var ids = ReadCredited();
        ids.Add(transactionId);
        if (ids.Count > CreditedKept) ids.RemoveRange(0, ids.Count - CreditedKept);
        _ctx.Prefs.SetString(StoreKeys.PURCHASES_CREDITED, string.Join("\n", ids));
    }
}
