using Dashblade.Engine.Audio;

namespace Dashblade.Game.Sound;

/// <summary>Clips written sample by sample: a function of time, a noise sample and a little running state,
/// normalised to about -2 dBFS. The enemies' own sounds are made this way.</summary>
static class SampleClips
{
    public const int Rate = 44100;

    /// <summary>What a clip's sample function carries from one sample to the next: a filter's memory and
    /// three oscillator phases.</summary>
    public sealed class State { public float lp, hp, ph1, ph2, ph3; }

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;
    public static float Env(float t, float attack, float length) => t < attack ? t / attack : MathF.Max(0, 1 - (t - attack) / (length - attack));

    public static AudioClip Make(string name, float seconds, int seed, Func<float, float, State, float> sample)
    {
        var rng = new Random(seed);
        int n = (int)(seconds * Rate);
        var data = new float[n];
        var s = new State();
        float peak = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            float noise = (float)(rng.NextDouble() * 2 - 1);
            data[i] = sample((float)i / Rate, noise, s);
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }
        float k = 0.79f / peak;
        for (int i = 0; i < n; i++) data[i] *= k;
        return new AudioClip(name, data, Rate, 1);
    }
}
