namespace Dashblade.Game.Platform;

/// <summary>A product of the purchase service's catalogue: the name the game knows it by, the store's own id,
/// and the price as the store shows it to this player (empty until the store has told us).</summary>
public sealed class Product
{
    public string? name { get; init; }
    public string id { get; init; } = "";
    public string localizedPriceString { get; init; } = "";
    /// <summary>The store has given this product's price.</summary>
    public bool hasLocalizedData => localizedPriceString.Length > 0;
}

/// <summary>In-game purchases: a catalogue, a purchase by product name, and the answer as an event on the main
/// thread (completed, or failed for any reason: cancelled, unknown product, another purchase under way).</summary>
public interface IPurchaseService
{
    /// <summary>The catalogue as far as the store has loaded it (empty when there is no store).</summary>
    IReadOnlyList<Product> Products { get; }
    void Purchase(string productName);
    event Action<Product>? PurchaseCompleted;
    event Action<Product>? PurchaseFailed;
}

/// <summary>Where the game reaches its purchase service, and the names of the four soul packs.</summary>
public static class Purchases
{
    public const string Pack1000 = "1000 Souls Pack", Pack2250 = "2250 Souls Pack", Pack5000 = "5000 Souls Pack", Pack15000 = "15000 Souls Pack";

    /// <summary>The running service (the local stand-in unless a platform sets another); null before start.</summary>
    public static IPurchaseService? Instance { get; set; }
}
