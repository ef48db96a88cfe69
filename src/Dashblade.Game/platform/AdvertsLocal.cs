using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The honest stand-in for the advert networks: no network is reached and no advert is shown. A load
/// makes a network "ready" after <see cref="LoadSeconds"/>; showing opens a notice (drawn by
/// <see cref="AdvertsOverlay"/>) that says so plainly and grants the reward after <see cref="WatchSeconds"/>,
/// unless the player skips it, which grants nothing. The default network reloads by itself after every show,
/// as the usual advert SDKs do; the second one only when asked. Time is real time (<see cref="Tick"/>).</summary>
public sealed class LocalAdvertService : IAdvertService
{
    public const float LoadSeconds = 1f;
    public const float WatchSeconds = 5f;

    enum State { Idle, Loading, Ready }

    readonly State[] state = new State[2];
    readonly float[] loadLeft = new float[2];
    readonly bool[] available = { true, true };
    readonly List<(bool rewarded, AdNetwork network)> pendingEnds = new();

    /// <summary>The network whose advert notice is up, if any.</summary>
    public AdNetwork? Showing { get; private set; }
    /// <summary>Real seconds until the reward is granted while a notice is up.</summary>
    public float RemainingSeconds { get; private set; }

    public event Action<AdNetwork, string>? RewardedAdCompleted;
    public event Action<AdNetwork, string>? RewardedAdEndedWithoutReward;

    public LocalAdvertService(bool preloadPrimary = true)
    {
        if (preloadPrimary) LoadRewarded(AdNetwork.Primary);
    }

    /// <summary>Takes a network out of service (its loads never finish) or back: for the "no advert" cases.</summary>
    public void SetAvailable(AdNetwork network, bool on)
    {
        available[(int)network] = on;
        if (!on) state[(int)network] = State.Idle;
    }

    public bool IsRewardedReady(AdNetwork network) => state[(int)network] == State.Ready;

    public void LoadRewarded(AdNetwork network)
    {
        int i = (int)network;
        if (state[i] != State.Idle) return;
        if (!available[i]) { Log.Write("Adverts: " + network + " network is not available"); return; }
        state[i] = State.Loading;
        loadLeft[i] = LoadSeconds;
    }

    public void ShowRewarded(AdNetwork network)
    {
        int i = (int)network;
        if (Showing != null || state[i] != State.Ready)
        {
            // Nothing to show: the game hears at once (next tick) that no reward is coming.
            Log.Write("Adverts: no rewarded advert ready on the " + network + " network");
            pendingEnds.Add((false, network));
            return;
        }
        state[i] = State.Idle;
        Showing = network;
        RemainingSeconds = WatchSeconds;
        Log.Write("Adverts: showing the stand-in notice for the " + network + " network (no real advert)");
    }

    /// <summary>The player closed the notice before the wait was over: no reward.</summary>
    public void Skip()
    {
        if (Showing is not AdNetwork n) return;
        Log.Write("Adverts: notice closed early, no reward");
        End(n, false);
    }

    /// <summary>Advances loads and the notice's wait; called every frame with real time.</summary>
    public void Tick(float realDt)
    {
        for (int i = 0; i < 2; i++)
        {
            if (state[i] != State.Loading) continue;
            if (!available[i]) { state[i] = State.Idle; continue; }
            loadLeft[i] -= realDt;
            if (loadLeft[i] <= 1e-5f) state[i] = State.Ready;
        }
        if (Showing is AdNetwork n)
        {
            RemainingSeconds -= realDt;
            if (RemainingSeconds <= 1e-5f) End(n, true);
        }
        if (pendingEnds.Count > 0)
        {
            for (int i = 0; i < pendingEnds.Count; i++)
            {
                var (rewarded, network) = pendingEnds[i];
                if (rewarded) RewardedAdCompleted?.Invoke(network, Adverts.DefaultPlacement);
                else RewardedAdEndedWithoutReward?.Invoke(network, Adverts.DefaultPlacement);
            }
            pendingEnds.Clear();
        }
    }

    void End(AdNetwork network, bool rewarded)
    {
        Showing = null;
        RemainingSeconds = 0f;
        if (network == AdNetwork.Primary) LoadRewarded(AdNetwork.Primary);
        if (rewarded) RewardedAdCompleted?.Invoke(network, Adverts.DefaultPlacement);
        else RewardedAdEndedWithoutReward?.Invoke(network, Adverts.DefaultPlacement);
    }
}
