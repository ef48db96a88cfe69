namespace Dashblade.Game.Platform;

/// <summary>Custom analytics events with named parameters (strings, whole numbers, floats).</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>Where the game reaches its analytics service.</summary>
public static class Analytics
{
    /// <summary>The running service (the local JSON-lines file unless a platform sets another).</summary>
    public static IAnalyticsService? Instance { get; set; }

    public static void CustomEvent(string name, params KeyValuePair<string, object>[] parameters) =>
        Instance?.CustomEvent(name, parameters);

    public static KeyValuePair<string, object> P(string key, object value) => new(key, value);
}
