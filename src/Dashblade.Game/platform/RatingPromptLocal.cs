using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The rating prompt without a store: the first request ever opens a small dismissable notice (drawn
/// by <see cref="RatingPromptOverlay"/>); later requests do nothing, as a store limits its own prompt. That it
/// was shown is remembered in a marker file in the data folder.</summary>
public sealed class LocalRatingPrompt : IRatingPrompt
{
    public const string MarkerFile = "rating-prompt-shown";
    readonly string marker;
    bool shown;

    /// <summary>The notice is up, waiting to be closed.</summary>
    public bool Visible { get; private set; }

    public LocalRatingPrompt(string dataFolder)
    {
        marker = Path.Combine(dataFolder, MarkerFile);
        shown = File.Exists(marker);
    }

    public void RequestReview()
    {
        if (shown) return;
        shown = true;
        Visible = true;
        Log.Write("Rating prompt: shown");
        try { SaveStoreFile.WriteAtomic(marker, System.Text.Encoding.ASCII.GetBytes(DateTime.UtcNow.ToString("o"))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write("Rating prompt: cannot remember it was shown (" + e.Message + ")"); }
    }

    public void Dismiss() => Visible = false;
}
