using System.Security.Cryptography;

namespace Dashblade.Game.Replays;

/// <summary>The build a replay belongs to: the game's and the engine's assemblies (deterministic builds,
/// so the same source gives the same id, and any change to the code gives another).</summary>
public static class ReplayBuild
{
    static string? id;

    public static string Id => id ??= Make();

    static string Make()
    {
        var bytes = new List<byte>();
        bytes.AddRange(typeof(ReplayBuild).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        bytes.AddRange(typeof(Dashblade.Engine.Core.World).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()).AsSpan(0, 6)).ToLowerInvariant();
    }
}
