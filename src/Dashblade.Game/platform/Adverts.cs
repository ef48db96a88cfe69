namespace Dashblade.Game.Platform;

/// <summary>The two rewarded-advert networks: the service's default one and a second one.</summary>
public enum AdNetwork { Primary, Secondary }

/// <summary>Rewarded video adverts on two networks. A network is ready after a load; showing an advert raises
/// <see cref="RewardedAdCompleted"/> when it was watched to the end, or <see cref="RewardedAdEndedWithoutReward"/>
/// when it was closed early or could not be shown. Events arrive on the main thread.</summary>
public interface IAdvertService
{
    bool IsRewardedReady(AdNetwork network);
    void LoadRewarded(AdNetwork network);
    void ShowRewarded(AdNetwork network);
    /// <summary>Raised with the network and the placement when the reward is earned.</summary>
    event Action<AdNetwork, string>? RewardedAdCompleted;
    /// <summary>Raised with the network and the placement when an advert ends with no reward.</summary>
    event Action<AdNetwork, string>? RewardedAdEndedWithoutReward;
}

/// <summary>Where the game reaches its advert service.</summary>
public static class Adverts
{
    public const string DefaultPlacement = "default";

    /// <summary>The running service (the local stand-in unless a platform sets another).</summary>
    public static IAdvertService? Instance { get; set; }
}
