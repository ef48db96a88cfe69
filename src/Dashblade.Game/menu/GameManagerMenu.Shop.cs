using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Menu;

// The menu's soul shop.
public sealed partial class GameManagerMenu
{
    PurchaseListener? purchases;

    partial void registerPurchaseHandlers() => (purchases ??= new(PurchaseCompletedHandler, PurchaseFailedHandler)).Listen();

    partial void unregisterPurchaseHandlers() => purchases?.Stop();

    /// <summary>A store answer that reaches a menu whose scene is gone only unhooks it.</summary>
    bool stalePurchaseListener()
    {
        if (instance == this && !gameObject.isDestroyed) return false;
        unregisterPurchaseHandlers();
        return true;
    }

    /// <summary>The shop button: the balance and the prices the store knows; a pack without a price stays locked.</summary>
    public void showShop()
    {
        hideStartView();
        shopElements?.SetActive(true);
        if (soulsNumberShop != null) soulsNumberShop.text = (DataManager.instance?.loadDataInt("Souls") ?? 0).ToString();
        dimBehindPanel();
        SoulPacks.ShowPrices(packButton);
        foreach (var b in packButtons()) setInteractable(b, SoulPacks.PriceLabel(b)?.text != "-");
    }

    public void buy1000Souls() { Log.Write("Start buy1000Souls!"); buyPack(Purchases.Pack1000); }
    public void buy2250Souls() { Log.Write("Start buy2250Souls!"); buyPack(Purchases.Pack2250); }
    public void buy5000Souls() => buyPack(Purchases.Pack5000);
    public void buy15000Souls() => buyPack(Purchases.Pack15000);

    void buyPack(string productName) => SoulPacks.Buy(productName, lockShop);

    /// <summary>The pack was bought: saved at once (and copied to the cloud), counted up, unlocked after its lock time.</summary>
    public void PurchaseCompletedHandler(Product product)
    {
        if (stalePurchaseListener()) return;
        var data = DataManager.instance;
        if (data == null || SoulPacks.Find(product.name) is not SoulPacks.Pack pack) return;
        int a = data.loadDataInt("Souls");
        int b = a + pack.souls;
        data.saveDataInt(b, "Souls");
        if (GameService.IsInitialized) data.OpenSavedGameToWrite(GameService.SavedGameName);
        StartSequence(nameof(CountTo), CountTo(a, b, pack.countSeconds, soulsNumberShop, "", false));
        StartSequence(nameof(waitForCount), waitForCount(pack.lockSeconds));
        Log.Write(product.name + " was purchased.");
    }

    /// <summary>Counts a label from start to target over the duration, whole numbers after a prefix.</summary>
    public IEnumerator CountTo(int start, int target, float duration, Label? label, string prefix, bool countSound)
    {
        var sm = SoundManager.Instance;
        float t = 0f;
        while (t < duration)
        {
            if (label != null) label.text = prefix + (int)Mathx.Lerp(start, target, t / duration);
            if (countSound) sm?.PlayOneShotWithVolume(sm.count, 0.15f);
            t += Time.deltaTime;
            yield return null;
        }
        if (label != null) label.text = prefix + target;
    }

    public IEnumerator waitForCount(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        lockShop(false);
    }

    /// <summary>The purchase did not go through: the player is told and the balance is untouched.</summary>
    public void PurchaseFailedHandler(Product product)
    {
        if (stalePurchaseListener()) return;
        NativeAlerts.ShowAlert("Purchase Failed", "Your purchase of " + product.name + " has failed.", "OK");
        lockShop(false);
    }

    /// <summary>The shop's close button: back to the start view.</summary>
    public void closeShop()
    {
        shopElements?.SetActive(false);
        showStartView();
        undim();
    }

    void lockShop(bool locked)
    {
        foreach (var b in packButtons()) setInteractable(b, !locked);
        setInteractable(shopCloseButton, !locked);
    }

    static void setInteractable(GameObject? go, bool on)
    {
        var b = go?.GetComponent<Button>();
        if (b != null) b.interactable = on;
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
}
