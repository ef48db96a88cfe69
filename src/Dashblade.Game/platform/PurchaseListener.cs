namespace Dashblade.Game.Platform;

/// <summary>One shop's hold on the purchase service's answers: hooked to the service in place (once, even when
/// asked again), moved when the service was replaced, and let go when the shop's scene ends.</summary>
public sealed class PurchaseListener
{
    readonly Action<Product> completed, failed;
    IPurchaseService? listenedTo;

    public PurchaseListener(Action<Product> completed, Action<Product> failed)
    {
        this.completed = completed;
        this.failed = failed;
    }

    public void Listen()
    {
        var store = Purchases.Instance;
        if (store == null || listenedTo == store) return;
        Stop();
        store.PurchaseCompleted += completed;
        store.PurchaseFailed += failed;
        listenedTo = store;
    }

    public void Stop()
    {
        if (listenedTo == null) return;
        listenedTo.PurchaseCompleted -= completed;
        listenedTo.PurchaseFailed -= failed;
        listenedTo = null;
    }
}
