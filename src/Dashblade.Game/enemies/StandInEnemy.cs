using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>A plain capsule figure that walks toward the arena centre: what a level spawns while it has no
/// enemy sequence of its own, so the round can be seen and tested on its own.</summary>
public sealed class StandInEnemy : Behaviour
{
    public float walkSpeed = 2f;
    /// <summary>It stops this far from the centre.</summary>
    public float stopRadius = 2f;

    /// <summary>The stand-in's template.</summary>
    public static readonly Prefab Template = new("StandInEnemy", Build);

    static GameObject Build()
    {
        var go = new GameObject("StandInEnemy") { tag = Tags.Enemy, layer = GameLayers.Enemy };
        go.AddComponent(new MeshRenderer(RoundArt.StandInFigure, RoundArt.StandInMaterial()));
        go.AddComponent<BlobShadow>();
        var body = go.AddComponent<CapsuleCollider>();
        body.isTrigger = true; body.radius = 0.5f; body.height = 2f; body.center = new Vector3(0, 1f, 0);
        go.AddComponent<StandInEnemy>();
        return go;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.autoKill) { GameObject.Destroy(gameObject); return; }
        if (gm != null && gm.stopTimer) return;
        var flat = new Vector3(transform.position.X, 0f, transform.position.Z);
        if (flat.Length() <= stopRadius) return;
        var step = Mathx.Normalize(-flat) * walkSpeed * Time.deltaTime;
        transform.position += step;
        transform.rotation = Mathx.LookRotation(-flat);
    }
}
