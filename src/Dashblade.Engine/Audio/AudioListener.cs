namespace Dashblade.Engine.Audio;

/// <summary>The master volume of everything heard, and a pause switch for all sources.</summary>
public static class AudioListener
{
    public static float volume = 1f;
    public static bool pause;
}
