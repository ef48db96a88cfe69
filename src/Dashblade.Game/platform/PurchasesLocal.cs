using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The honest stand-in for a store: the four soul packs with prices, and a purchase that opens a notice
/// (drawn by <see cref="PurchaseOverlay"/>) saying plainly that this build takes no payment. "Confirm" completes
/// the purchase, so the souls are real in-game souls; "Cancel" fails it. Nothing is charged and no store is
/// reached. A purchase asked for while another is open, or of a product not in the catalogue, fails in the
/// next frame, as a store's answer would.</summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    static readonly Product[] catalogue =
    {
        new() { name = Purchases.Pack1000, id = "dashblade.souls.1000", localizedPriceString = "$0.99" },
        new() { name = Purchases.Pack2250, id = "dashblade.souls.2250", localizedPriceString = "$1.99" },
        new() { name = Purchases.Pack5000, id = "dashblade.souls.5000", localizedPriceString = "$3.99" },
        new() { name = Purchases.Pack15000, id = "dashblade.souls.15000", localizedPriceString = "$9.99" },
    };

    readonly List<Product> pendingFailures = new();

    public IReadOnlyList<Product> Products => catalogue;

    /// <summary>The product whose notice is up, waiting for Confirm or Cancel.</summary>
    public Product? Pending { get; private set; }

    public event Action<Product>? PurchaseCompleted;
    public event Action<Product>? PurchaseFailed;

    public void Purchase(string productName)
    {
        Product? p = null;
        foreach (var c in catalogue) if (c.name == productName) p = c;
        if (p == null || Pending != null)
        {
            Log.Write("Purchases: " + productName + (p == null ? " is not in the catalogue" : " asked for while another purchase is open"));
            pendingFailures.Add(p ?? new Product { name = productName });
            return;
        }
        Pending = p;
        Log.Write("Purchases: stand-in notice for " + productName + " (no payment is taken)");
    }

    /// <summary>"Confirm" on the notice: the purchase completes.</summary>
    public void Confirm()
    {
        if (Pending is not Product p) return;
        Pending = null;
        PurchaseCompleted?.Invoke(p);
    }

    /// <summary>"Cancel" on the notice: the purchase fails.</summary>
    public void Cancel()
    {
        if (Pending is not Product p) return;
        Pending = null;
        Log.Write("Purchases: " + p.name + " cancelled");
        PurchaseFailed?.Invoke(p);
    }

    /// <summary>Hands out the failures that are due; called every frame.</summary>
    public void Tick()
    {
        int n = pendingFailures.Count;
        if (n == 0) return;
        // A handler that asks again is answered in the next frame, not in this loop.
        for (int i = 0; i < n; i++) PurchaseFailed?.Invoke(pendingFailures[i]);
        pendingFailures.RemoveRange(0, n);
    }
}
