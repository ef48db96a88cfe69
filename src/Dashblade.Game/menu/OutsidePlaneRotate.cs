using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Menu;

/// <summary>Turns the backdrop about the vertical axis at a speed drawn anew every 600 frames, so the
/// clouds outside never settle into one steady drift.</summary>
public sealed class OutsidePlaneRotate : Behaviour
{
    public float minSpeed = 1.5f, maxSpeed = 4f;
    public float rotateSpeed;
    public const int FramesPerSpeed = 600;
    int frames;

    protected override void Start() => rotateSpeed = Rand.Range(minSpeed, maxSpeed);

    protected override void Update()
    {
        if (++frames >= FramesPerSpeed)
        {
            frames = 0;
            rotateSpeed = Rand.Range(minSpeed, maxSpeed);
        }
        transform.Rotate(new Vector3(0f, rotateSpeed * Time.deltaTime, 0f), true);
    }
}
