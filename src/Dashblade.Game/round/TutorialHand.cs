using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Round;

/// <summary>The tutorial's hand marker: a pointing hand floating over the arena whose fingertip marks a
/// floor point. The tap marker presses and lifts again (a ring ripples out on the floor where it lands);
/// the hold marker presses and stays down while the ring breathes under it.</summary>
public sealed class TutorialHand : Behaviour
{
    public enum Gesture { Tap, Hold }

    public Gesture gesture;
    /// <summary>The hand's picture (a child, so it can lift off the marked point).</summary>
    public Transform? hand;
    public SpriteRenderer? handSprite;
    /// <summary>The ring on the floor under the fingertip.</summary>
    public SpriteRenderer? ring;
    /// <summary>The screen's up direction in the world at the play angle: the hand lifts along it.</summary>
    public Vector3 lift = Vector3.Normalize(new Vector3(0f, 1f, 1f));
    public float ringSize = 1.6f;
    public Color ringColor = new(0.95f, 0.85f, 0.55f, 0.9f);

    /// <summary>One tap: lifted, then pressed at <see cref="PressAt"/>, then lifted again by the period's end.</summary>
    public const float TapPeriod = 1f, PressAt = 0.3f;
    const float Raised = 0.9f;

    float clock;

    protected override void OnEnable() { clock = 0f; Apply(); }

    protected override void Update()
    {
        clock += Time.deltaTime;
        Apply();
    }

    /// <summary>How far the hand is lifted (0 pressed, 1 raised) and the ring's size and opacity.</summary>
    void Apply()
    {
        float raise, ringScale, ringAlpha;
        if (gesture == Gesture.Tap)
        {
            float t = clock % TapPeriod;
            if (t < PressAt) { raise = 1f - Smooth(t / PressAt); ringScale = 0f; ringAlpha = 0f; }
            else
            {
                float after = (t - PressAt) / (TapPeriod - PressAt);
                raise = Smooth(Math.Clamp((after - 0.25f) / 0.6f, 0f, 1f));
                ringScale = 0.5f + 1.3f * Smooth(Math.Min(1f, after * 1.6f));
                ringAlpha = 1f - Math.Min(1f, after * 1.4f);
            }
        }
        else
        {
            // Down in the first moment, then held: the ring breathes.
            float t = clock;
            raise = 1f - Smooth(Math.Min(1f, t / PressAt));
            float breathe = 0.5f + 0.5f * MathF.Sin((t - PressAt) * MathF.Tau * 1.1f);
            ringScale = t < PressAt ? 0f : 1f + 0.25f * breathe;
            ringAlpha = t < PressAt ? 0f : 0.65f + 0.35f * breathe;
        }
        if (hand != null)
        {
            hand.localPosition = lift * (raise * Raised);
            float s = 1f - 0.08f * (1f - raise); // a pressed hand sits a little lower and smaller
            hand.localScale = new Vector3(s, s, s);
        }
        if (ring != null)
        {
            ring.enabled = ringAlpha > 0.01f;
            ring.size = new Vector2(ringSize * ringScale, ringSize * ringScale);
            ring.color = ringColor.WithAlpha(ringColor.a * ringAlpha);
        }
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);
}
