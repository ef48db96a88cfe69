using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Platform;

/// <summary>The camera transition effect: a glitch from one camera to another with manual progress.
/// It drives the renderer's <see cref="CameraGlitch"/> on the camera.</summary>
public sealed class CameraTransition : Behaviour
{
    /// <summary>How strong the tear is with reduced flashes.</summary>
    public const float ReducedStrength = 0.3f;
    public bool manualProgress;
    float _progress;
    public float strength = 1f;
    public float duration = 2f;
    public bool running;
    Camera? to;
    float elapsed;

    /// <summary>0 shows the plain view; 1 is the strongest tear.</summary>
    public float progress
    {
        get => _progress;
        set { _progress = Mathx.Clamp01(value); Apply(); }
    }

    /// <summary>Starts a glitch transition between two cameras (the same camera in this game) with one effect parameter.</summary>
    public void DoTransition(Camera from, Camera toCamera, float seconds, float effectParameter)
    {
        to = toCamera; duration = seconds; strength = effectParameter; running = true; elapsed = 0f; Apply();
    }

    // Without manual progress the tear grows over the transition's length on real time (a scene change
    // may happen at any time scale); the level's intro picks it up from there by hand.
    protected override void Update()
    {
        if (!running || manualProgress) return;
        elapsed += Time.unscaledDeltaTime;
        progress = duration > 0f ? elapsed / duration : 1f;
    }

    void Apply()
    {
        var cam = to ?? Camera.main;
        if (cam == null) return;
        var g = cam.GetComponent<CameraGlitch>() ?? cam.gameObject.AddComponent<CameraGlitch>();
        g.progress = running ? _progress : 0f;
        // Reduced flashes: the same tear, much gentler.
        g.strength = PlayerSettings.Current.reducedFlashes ? strength * ReducedStrength : strength;
    }

    /// <summary>Ends the effect: the view is plain again.</summary>
    public void Stop() { running = false; _progress = 0; Apply(); }

    // Removing the effect never leaves the view torn.
    protected override void OnDestroy() => Stop();
}
