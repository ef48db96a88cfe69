using System.Text.Json;

namespace Dashblade.Game.Platform;

/// <summary>Serializer options shared by every JSON file the game writes. An options object builds its own
/// caches the first time it is used, so making a new one for each write (every round end writes a few
/// files) cost tens of kilobytes and their work each time.</summary>
internal static class JsonOptions
{
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    public static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };
}
