using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;

namespace Dashblade.Game.Round;

/// <summary>Slow motion for crowded dashes, and the follow camera's speed.</summary>
public sealed partial class GameManager
{
    const float SlowMoTimeScale = 0.35f;

    /// <summary>Slow motion on (nothing when it is on already).</summary>
    public void activateSlowMo()
    {
        if (slowMoIsOn) return;
        Time.timeScale = SlowMoTimeScale;
        SoundManager.Instance?.PlayOneShotTimelessWithVolume(SoundManager.Instance.slowmo, 1f);
        slowMoIsOn = true;
        setCameraMoveSpeed(4f);
        var cam = LevelCamera();
        cam?.DOOrthoSize(slowMoCameraZoom, Time.timeScale);
    }

    /// <summary>Slow motion off at once (a sword clash).</summary>
    public void deactivateSlowMo()
    {
        if (!slowMoIsOn) return;
        slowMoIsOn = false;
        Time.timeScale = 1f;
        setCameraMoveSpeed(1f);
        LevelCamera()?.DOOrthoSize(defaultCameraZoom, 1f);
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<GameManager> RunDelayedDeactivateSlowMoDone = static e => e.delayedDeactivateSlowMoDone();

    /// <summary>Slow motion off half a real second after a dash ends.</summary>
    public IEnumerator delayedDeactivateSlowMo() => DelayedCall.After(this, Time.timeScale * 0.5f, RunDelayedDeactivateSlowMoDone);
    void delayedDeactivateSlowMoDone()
    {
        deactivateSlowMo();
    }

    /// <summary>Sets the follow camera's speed.</summary>
    public void setCameraMoveSpeed(float speed)
    {
        var follow = LevelCamera()?.gameObject.GetComponentInParent<CameraMovement>();
        if (follow != null) follow.moveSpeed = speed;
    }

    Camera? LevelCamera() => theCamera ?? Camera.main;
}
