using System.Numerics;
using Dashblade.Engine.Rendering;
using static Dashblade.Engine.Rendering.MeshBuilder;

namespace Dashblade.Game.Art;

/// <summary>What the enemy look builders share: one cache of part meshes (each built once, by its unique
/// name) and the short placement helpers the part lists are written with.</summary>
internal static class LookParts
{
    static readonly Dictionary<string, Mesh> cache = new();

    public static Mesh Cached(string name, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var m)) cache[name] = m = build(new MeshBuilder()).ToMesh(name);
            return m;
        }
    }

    public static Matrix4x4 P(float x, float y, float z) => At(new Vector3(x, y, z));
    public static Matrix4x4 PR(float x, float y, float z, float rx, float ry, float rz) => At(new Vector3(x, y, z), new Vector3(rx, ry, rz));
    public static Matrix4x4 PS(float x, float y, float z, float sx, float sy, float sz) => At(new Vector3(x, y, z), null, new Vector3(sx, sy, sz));
}
