namespace Dashblade.Game.Platform;

/// <summary>The store's "rate this game" prompt. The store decides whether it appears; asking is always safe.</summary>
public interface IRatingPrompt
{
    void RequestReview();
}

/// <summary>Where the game reaches the rating prompt.</summary>
public static class RatingPrompt
{
    public static IRatingPrompt? Instance { get; set; }
    public static void RequestReview() => Instance?.RequestReview();
}
