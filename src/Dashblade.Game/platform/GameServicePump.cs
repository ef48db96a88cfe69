using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>Drives the local game service every frame: its sign-in clock (real time) and its answers.
/// Lives across scene loads with the store.</summary>
public sealed class GameServicePump : Behaviour
{
    public static GameServicePump? instance;

    /// <summary>Builds the pump's object (reachable at once, even inside a scene build).</summary>
    public static GameServicePump Create()
    {
        var pump = new GameObject("GameServices").AddComponent<GameServicePump>();
        instance ??= pump;
        return pump;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this) { GameObject.Destroy(gameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (GameService.Instance is LocalGameService local) local.Tick(Time.unscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
