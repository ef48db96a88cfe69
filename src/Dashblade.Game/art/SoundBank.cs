namespace Dashblade.Game.Art;

/// <summary>Every clip of the game, synthesized by code. (Placeholder; the sound work fills it in.)</summary>
public static class SoundBank
{
    /// <summary>Writes every clip as a 16-bit WAV named after its field into the folder; returns how many.</summary>
    public static int ExportWavs(string directory) { Directory.CreateDirectory(directory); return 0; }
}
