using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Round;

namespace Dashblade.Game.Player;

/// <summary>The level camera's follow: it glides after the ninja from the play angle, inside bounds that
/// keep the arena in view, at a speed that slow motion does not change.</summary>
public sealed class CameraMovement : Behaviour
{
    public GameObject? followTarget;
    public Vector3 followVector;
    public float moveSpeed = 1.5f;
    public float startY;
    public float minX, maxX, minZ, maxZ;

    /// <summary>How far behind the target the camera sits (it looks down at 45 degrees from 200 up).</summary>
    public const float BackOffset = 200f;

    protected override void Start() => startY = transform.position.Y;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null || !(gm.gameStarted || gm.gameReset) || Time.timeScale <= 0f) return;
        if (followTarget == null || followTarget.isDestroyed)
        {
            followTarget = GameObject.FindWithTag("Player");
            return;
        }
        var t = followTarget.transform.position;
        followVector = new Vector3(Mathx.Clamp(t.X, minX, maxX), startY, Mathx.Clamp(t.Z - BackOffset, minZ, maxZ));
        transform.position = Mathx.Lerp(transform.position, followVector, Time.deltaTime * moveSpeed / Time.timeScale);
    }
}
