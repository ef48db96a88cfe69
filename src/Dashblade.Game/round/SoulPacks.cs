using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

/// <summary>The four soul packs the shops sell (in a round and in the menu): souls added, the seconds the balance
/// counts up, and the seconds the shop's buttons stay locked after a purchase (a little longer than the count).</summary>
public static class SoulPacks
{
    public readonly record struct Pack(string name, int souls, float countSeconds, float lockSeconds);

    public static readonly Pack[] All =
    {
        new(Purchases.Pack1000, 1000, 1.5f, 2f),
        new(Purchases.Pack2250, 2250, 2f, 2.5f),
        new(Purchases.Pack5000, 5000, 3f, 3.5f),
        new(Purchases.Pack15000, 15000, 5f, 5.5f),
    };

    /// <summary>The pack of a product name, or null for a name the game does not sell.</summary>
    public static Pack? Find(string? name)
    {
        if (name == null) return null;
        foreach (var p in All) if (p.name == name) return p;
        return null;
    }

    /// <summary>The text label inside a pack button that shows its price: the child named "Price", else the
    /// first label among its children. Until a price is known it reads "-".</summary>
    public static Dashblade.Engine.UI.Label? PriceLabel(Dashblade.Engine.Core.GameObject? button)
    {
        if (button == null) return null;
        foreach (var l in button.GetComponentsInChildren<Dashblade.Engine.UI.Label>(true)) if (l.gameObject.name == "Price") return l;
        return button.GetComponentInChildren<Dashblade.Engine.UI.Label>(true);
    }

    /// <summary>Writes the prices the store knows into the pack buttons; a pack without a price keeps its "-".</summary>
    public static void ShowPrices(Func<string?, Dashblade.Engine.Core.GameObject?> packButton)
    {
        var store = Purchases.Instance;
        if (store == null) return;
        foreach (var product in store.Products)
        {
            if (!product.hasLocalizedData) continue;
            var label = PriceLabel(packButton(product.name));
            if (label != null) label.text = product.localizedPriceString;
        }
    }

    /// <summary>Asks the store for a pack with the shop locked until its answer; without a store the answer
    /// never comes, so the shop is unlocked at once.</summary>
    public static void Buy(string productName, Action<bool> lockShop)
    {
        lockShop(true);
        var store = Purchases.Instance;
        if (store == null) { lockShop(false); return; }
        store.Purchase(productName);
    }
}
