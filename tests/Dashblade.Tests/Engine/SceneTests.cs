/*
 * Checks scene changes and timed destruction by stepping a headless host frame by frame. Scenes
 * are registered as functions that build their objects, and Keeper, a single-instance component
 * that outlives loads, shows what carries over and what is replaced.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Scenes;

namespace Dashblade.Tests.Engine;

public class SceneTests
{
    sealed class Keeper : Behaviour
    {
        public static Keeper? instance;
        protected override void Awake()
        {
            // A later copy destroys its own object and returns before touching `instance`, so the
            // first keeper stays the registered one.
            if (instance != null && instance != this) { GameObject.Destroy(gameObject); return; }
            instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
    }

    [Fact]
    public void BackgroundLoadWaitsAtNinetyPercentAndSurvivorsMoveOver()
    {
        using var host = GameHost.Headless();
        // The static field outlives the host, so it is cleared before and after; a leftover would
        // make the first keeper destroy itself.
        Keeper.instance = null;
        SceneManager.Register("A", () => { new GameObject("inA"); new GameObject("keeper").AddComponent<Keeper>(); });
        SceneManager.Register("B", () => { new GameObject("inB"); new GameObject("keeper").AddComponent<Keeper>(); });
        host.LoadScene("A");
        var first = Keeper.instance;
        var op = SceneManager.LoadSceneAsync("B");
        host.RunFrames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("inA"));
        // Until this is set, the load holds at 0.9 and the old scene's objects can still be found.
        op.allowSceneActivation = true;
        host.RunFrames(2);
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Same(first, Keeper.instance);
        Assert.Single(World.Objects, o => o.name == "keeper" && !o.isDestroyed);
        Keeper.instance = null;
    }

    [Fact]
    public void DelayedDestroyAndInvokeFollowScaledTime()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("x");
        // At half speed a 1 second delay takes 2 seconds of frame time. The object must survive
        // 100 frames and be gone by 125, which fits 120 frames at 60 a second.
        Time.timeScale = 0.5f;
        GameObject.Destroy(go, 1f);
        host.RunFrames(100);
        Assert.False(go.isDestroyed);
        host.RunFrames(25);
        Assert.True(go.isDestroyed);
    }
}
