/*
 * Drives the soul shop from the continue panel through buying, failing and leaving. OpenShop kills
 * the ninja and opens the shop with a given balance, a click on a pack leaves a pending purchase
 * in the store, and the test then confirms or cancels it. From the click until the answer has been
 * dealt with, the packs and the close button must be locked together, which AllLocked and AllOpen
 * check.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Results;

/// <summary>The continue panel's soul shop, bought through the purchase stand-in.</summary>
public class ShopTests
{
    /// <summary>
    /// The cast holds only while the local store is installed; with NoPricesStore in its place this
    /// would throw.
    /// </summary>
    static LocalPurchaseService Store => (LocalPurchaseService)Purchases.Instance!;

    /// <summary>
    /// The balance is saved before the panels open, so they have it to show from the start.
    /// </summary>
    static ResultsRound OpenShop(GameHost host, int souls)
    {
        var r = new ResultsRound(host, 1);
        r.Souls = souls;
        r.KillAndWaitForPanel();
        ResultsRound.ButtonOf(r.gm.openShopButton).Click();
        Assert.True(r.gm.shopElements!.activeSelf);
        Assert.False(r.gm.continueElements!.activeSelf);
        return r;
    }

    static GameObject[] Packs(GameManager gm) => new[] { gm.iapButton1000!, gm.iapButton2250!, gm.iapButton5000!, gm.iapButton15000! };

    /// <summary>
    /// This is not the opposite of AllOpen: with only some buttons locked both return false, so a
    /// half-locked shop fails either check.
    /// </summary>
    static bool AllLocked(GameManager gm)
    {
        foreach (var b in Packs(gm)) if (ResultsRound.ButtonOf(b).interactable) return false;
        return !ResultsRound.ButtonOf(gm.shopCloseButton).interactable;
    }

    static bool AllOpen(GameManager gm)
    {
        foreach (var b in Packs(gm)) if (!ResultsRound.ButtonOf(b).interactable) return false;
        return ResultsRound.ButtonOf(gm.shopCloseButton).interactable;
    }

    [Fact]
    public void TheShopShowsTheBalanceAndTheStorePrices()
    {
        using var host = GameHost.Headless();
        var r = OpenShop(host, 420);
        Assert.Equal("420", r.gm.soulsNumberShop!.text);
        Assert.Equal("$3.99", SoulPacks.PriceLabel(r.gm.iapButton5000)!.text);
        Assert.True(AllOpen(r.gm));
    }

    [Fact]
    public void APackWithoutAPriceStaysLocked()
    {
        using var host = GameHost.Headless();
        // The store is replaced before the shop opens, so the cards are filled from its products.
        Purchases.Instance = new NoPricesStore();
        var r = OpenShop(host, 300);
        host.RunFrames(1);
        foreach (var b in Packs(r.gm))
        {
            Assert.Equal("-", SoulPacks.PriceLabel(b)!.text);
            Assert.False(ResultsRound.ButtonOf(b).interactable);
            Assert.False(b.activeSelf); // a store with nothing priced: no dead cards, a plain line instead
        }
        Assert.True(r.gm.shopElements!.transform.Find("NoPacks")!.gameObject.activeSelf);
        Assert.True(ResultsRound.ButtonOf(r.gm.shopCloseButton).interactable);
    }

    /// <summary>
    /// The lock outlasts the count by half a second in each row, so the final balance can be read
    /// before the shop opens again.
    /// </summary>
    [Theory]
    // pack, balance before, count-up seconds, lock seconds
    [InlineData(Purchases.Pack1000, 300, 1.5f, 2f)]
    [InlineData(Purchases.Pack2250, 300, 2f, 2.5f)]
    [InlineData(Purchases.Pack5000, 300, 3f, 3.5f)]
    [InlineData(Purchases.Pack15000, 50, 5f, 5.5f)]
    public void ABoughtPackIsSavedAtOnceCountsUpAndUnlocksTheShopAfterItsLock(string pack, int before, float count, float locked)
    {
        using var host = GameHost.Headless();
        var r = OpenShop(host, before);
        int souls = SoulPacks.Find(pack)!.Value.souls;
        var button = pack switch
        {
            Purchases.Pack1000 => r.gm.iapButton1000, Purchases.Pack2250 => r.gm.iapButton2250,
            Purchases.Pack5000 => r.gm.iapButton5000, _ => r.gm.iapButton15000,
        };
        Assert.False(r.gm.shopElements!.transform.Find("NoPacks")!.gameObject.activeSelf);
        ResultsRound.ButtonOf(button).Click();
        Assert.True(AllLocked(r.gm));
        // The purchase waits in Pending until the test answers it, which allows the locked state
        // to be checked in between.
        Assert.Equal(pack, Store.Pending!.name);
        host.RunFrames(1);
        Assert.Equal(LockedLook.LockedAlpha, button!.GetComponent<CanvasGroup>()!.alpha); // a locked card looks locked

        Store.Confirm();
        // The full amount is in the save before any frame runs, while the label is still counting.
        // Leaving during the count therefore loses nothing.
        Assert.Equal(before + souls, r.Souls);
        Assert.True(Log.Contains(pack + " was purchased."));
        host.RunSeconds(count * 0.5f);
        int midway = int.Parse(r.gm.soulsNumberShop!.text);
        // Half way through, the label should have gained about half the pack; a quarter on each
        // side allows for rounding and frame timing.
        Assert.InRange(midway, before + souls / 4, before + souls * 3 / 4);
        // The next steps close in on both ends. For a count of 1.5 s and a lock of 2 s, the checks
        // fall at 1.4 s (still counting), 1.55 s (done), 1.95 s (still locked) and 2.1 s (open).
        host.RunSeconds(count * 0.5f - 0.1f);
        Assert.NotEqual((before + souls).ToString(), r.gm.soulsNumberShop.text);
        host.RunSeconds(0.15f);
        Assert.Equal((before + souls).ToString(), r.gm.soulsNumberShop.text);
        host.RunSeconds(locked - count - 0.1f);
        Assert.True(AllLocked(r.gm));
        host.RunSeconds(0.15f);
        Assert.True(AllOpen(r.gm));
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.alpha);

        ResultsRound.ButtonOf(r.gm.shopCloseButton).Click();
        Assert.False(r.gm.shopElements!.activeSelf);
        Assert.True(r.gm.continueElements!.activeSelf);
        Assert.Equal((before + souls).ToString(), r.gm.soulsNumberContinueMenu!.text);
    }

    [Fact]
    public void AFailedPurchaseIsAnnouncedAndLeavesTheBalance()
    {
        using var host = GameHost.Headless();
        var r = OpenShop(host, 300);
        ResultsRound.ButtonOf(r.gm.iapButton1000).Click();
        host.RunFrames(1);
        var notice = ServiceOverlays.Root!.GetComponent<PurchaseOverlay>()!;
        Assert.True(notice.notice!.activeInHierarchy);
        // The cancel comes through the keyboard, so that the overlay on top is also shown to take
        // the key before the shop does.
        host.Input!.Key(KeyCode.Escape); // Cancel
        host.RunFrames(2);
        Assert.Null(Store.Pending);
        Assert.Equal(300, r.Souls);
        var alert = NativeAlerts.Showing!;
        Assert.Equal("Purchase Failed", alert.title);
        Assert.Equal("Your purchase of 1000 Souls Pack has failed.", alert.message);
        Assert.True(AllOpen(r.gm));
        Assert.True(r.gm.shopElements!.activeSelf); // the same Escape did not close the shop
        host.Input.Key(KeyCode.Enter);
        host.RunFrames(1);
        Assert.Null(NativeAlerts.Showing);
        Assert.Equal("300", r.gm.soulsNumberShop!.text);
    }

    [Fact]
    public void APurchaseAnswerAfterTheRoundLeftChangesNothingThere()
    {
        using var host = GameHost.Headless();
        var r = OpenShop(host, 300);
        ResultsRound.ButtonOf(r.gm.iapButton1000).Click();
        host.RunFrames(1);
        r.gm.backToMenu();
        // The answer must come after the round is gone, so the test waits for the instance to be
        // cleared before confirming. A handler that still touched the old panels could then show
        // up as a fault.
        Assert.True(host.RunUntil(() => GameManager.instance == null, 200));
        Store.Confirm();
        host.RunFrames(2);
        Assert.Equal(0, World.FaultCount);
    }

    /// <summary>
    /// A store that sells nothing: its one product has no price and the other three packs are
    /// missing from the list, and both cases must look the same in the shop.
    /// </summary>
    sealed class NoPricesStore : IPurchaseService
    {
        public IReadOnlyList<Product> Products { get; } = new[] { new Product { name = Purchases.Pack1000 } };
        public void Purchase(string productName) => PurchaseFailed?.Invoke(new Product { name = productName });
        /// <summary>
        /// No purchase completes here, so the empty accessors simply drop the handlers while still
        /// satisfying the interface.
        /// </summary>
        public event Action<Product>? PurchaseCompleted { add { } remove { } }
        public event Action<Product>? PurchaseFailed;
    }
}
