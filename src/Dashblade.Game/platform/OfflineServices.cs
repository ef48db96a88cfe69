using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>A desktop build has no advert network: nothing is ever ready, so the continue and results panels
/// never offer an advert. A show asked for anyway ends at once without a reward, so no button stays locked.</summary>
public sealed class OfflineAdvertService : IAdvertService
{
    public bool IsRewardedReady(AdNetwork network) => false;
    public void LoadRewarded(AdNetwork network) { }
    public void ShowRewarded(AdNetwork network) => RewardedAdEndedWithoutReward?.Invoke(network, Adverts.DefaultPlacement);
    public event Action<AdNetwork, string>? RewardedAdCompleted { add { } remove { } }
    public event Action<AdNetwork, string>? RewardedAdEndedWithoutReward;
}

/// <summary>A desktop build has no store: the catalogue is empty (every pack stays at "-" and locked), and a
/// purchase asked for anyway fails in the same call, so the shop unlocks again.</summary>
public sealed class OfflinePurchaseService : IPurchaseService
{
    public IReadOnlyList<Product> Products => Array.Empty<Product>();
    public void Purchase(string productName)
    {
        Log.Write("Purchase failed: no store in this build (" + productName + ")");
        PurchaseFailed?.Invoke(new Product { name = productName });
    }
    public event Action<Product>? PurchaseCompleted { add { } remove { } }
    public event Action<Product>? PurchaseFailed;
}

/// <summary>No store page to rate the game on: the prompt is never shown.</summary>
public sealed class NoRatingPrompt : IRatingPrompt
{
    public void RequestReview() { }
}
