using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

// The soul shop of the continue panel, and the endless mode's leaderboard and rank.
public sealed partial class GameManager
{
    PurchaseListener? purchases;

    // ---- set-up hook (step 4) and leaving ----

    partial void registerPurchaseHandlers() => (purchases ??= new(PurchaseCompletedHandler, PurchaseFailedHandler)).Listen();

    partial void unregisterPurchaseHandlers() => purchases?.Stop();

    /// <summary>A store answer that reaches a controller whose scene is gone only unhooks it.</summary>
    bool stalePurchaseListener()
    {
        if (instance == this && !gameObject.isDestroyed) return false;
        unregisterPurchaseHandlers();
        return true;
    }

    // ---- the shop ----

    /// <summary>The continue panel's shop button: the shop takes its place, with the balance and the prices the
    /// store knows; a pack without a price stays locked.</summary>
    public void showShop()
    {
        show(continueElements, false);
        show(shopElements, true);
        if (soulsNumberShop != null) soulsNumberShop.text = loadInt("Souls").ToString();
        SoulPacks.ShowPrices(packButton);
        foreach (var b in packButtons()) setClickable(b, SoulPacks.PriceLabel(b)?.text != "-");
    }

    public void buy1000Souls() => buyPack(Purchases.Pack1000);
    public void buy2250Souls() => buyPack(Purchases.Pack2250);
    public void buy5000Souls() => buyPack(Purchases.Pack5000);
    public void buy15000Souls() => buyPack(Purchases.Pack15000);

    void buyPack(string productName) => SoulPacks.Buy(productName, lockShop);

    /// <summary>The pack was bought: the souls are saved at once (and copied to the cloud), the shop's balance
    /// counts up, and the buttons unlock when the count is done.</summary>
    public void PurchaseCompletedHandler(Product product)
    {
        if (stalePurchaseListener()) return;
        int a = loadInt("Souls");
        if (SoulPacks.Find(product.name) is not SoulPacks.Pack pack) return;
        saveInt(a + pack.souls, "Souls");
        writeCloudCopy();
        StartSequence(nameof(CountTo), CountTo(a, a + pack.souls, pack.countSeconds, soulsNumberShop, "", false));
        StartSequence(nameof(waitForCount), waitForCount(pack.lockSeconds));
        Log.Write(product.name + " was purchased.");
    }

    /// <summary>Unlocks the shop once the count-up has had its time.</summary>
    public IEnumerator waitForCount(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        lockShop(false);
    }

    /// <summary>The purchase did not go through: the player is told, the balance is untouched.</summary>
    public void PurchaseFailedHandler(Product product)
    {
        if (stalePurchaseListener()) return;
        NativeAlerts.ShowAlert("Purchase Failed", "Your purchase of " + product.name + " has failed.", "OK");
        lockShop(false);
    }

    /// <summary>Back to the continue panel, showing the balance as it now is.</summary>
    public void closeShop()
    {
        show(shopElements, false);
        if (soulsNumberContinueMenu != null) soulsNumberContinueMenu.text = loadInt("Souls").ToString();
        show(continueElements, true);
    }

    void lockShop(bool locked)
    {
        foreach (var b in packButtons()) setClickable(b, !locked);
        setClickable(shopCloseButton, !locked);
    }

    GameObject?[] packButtons() => new[] { iapButton1000, iapButton2250, iapButton5000, iapButton15000 };

    GameObject? packButton(string? productName) => productName switch
    {
        Purchases.Pack1000 => iapButton1000,
        Purchases.Pack2250 => iapButton2250,
        Purchases.Pack5000 => iapButton5000,
        Purchases.Pack15000 => iapButton15000,
        _ => null,
    };

    // ---- the leaderboard ----

    /// <summary>The endless results' leaderboard button: the board, or the sign-in when the service is not ready.</summary>
    public void showLeaderboard()
    {
        var service = GameService.Instance;
        if (service == null) return;
        if (service.IsInitialized) service.ShowLeaderboard(GameService.LeaderboardInfiniteMode, LeaderboardTimeSpan.AllTime);
        else service.Initialize();
    }

    /// <summary>Asks for the player's rank on the endless board (at the endless game over).</summary>
    public void getPlayerRank()
    {
        GameService.Instance?.LoadLocalUserScore(GameService.LeaderboardInfiniteMode, OnLocalUserScoreLoaded);
    }

    /// <summary>The rank under the leaderboard button: "RANKED" and the rank, or nothing without a score.</summary>
    public void OnLocalUserScoreLoaded(string leaderboardName, LeaderboardScore? score)
    {
        if (instance != this || gameObject.isDestroyed) return;
        var label = rankLabel();
        if (score == null)
        {
            Log.Write("You don't have any score reported to leaderboard " + leaderboardName);
            if (label != null) label.text = "";
            return;
        }
        Log.Write("Your score is: " + score.value);
        if (label != null) label.text = "RANKED\n" + score.rank;
    }

    /// <summary>The leaderboard button's rank label (its child "Rank", else its first label).</summary>
    internal Dashblade.Engine.UI.Label? rankLabel()
    {
        if (LeaderboardButton == null) return null;
        foreach (var l in LeaderboardButton.GetComponentsInChildren<Dashblade.Engine.UI.Label>(true)) if (l.gameObject.name == "Rank") return l;
        return LeaderboardButton.GetComponentInChildren<Dashblade.Engine.UI.Label>(true);
    }
}
