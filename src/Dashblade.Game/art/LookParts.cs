using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Platform;
using static Dashblade.Engine.Rendering.MeshBuilder;

namespace Dashblade.Game.Art;

/// <summary>What the enemy look builders share: one cache of part meshes and one of materials (each built
/// once, by its unique name), the rig's part maker, and the short placement helpers the part lists are
/// written with.</summary>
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

    static readonly Dictionary<string, Material> materials = new();

    public static Material Mat(string key, Func<Material> make)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(key, out var m)) materials[key] = m = make();
            return m;
        }
    }

    /// <summary>A rig part under its parent; <paramref name="ownMaterial"/> gives it a copy of the material
    /// (a part the game tints on its own).</summary>
    public static GameObject Part(string name, Transform parent, Vector3 localPos, Mesh? mesh, Material? material,
        int layer = GameLayers.Enemy, bool ownMaterial = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        if (mesh != null && material != null)
        {
            var r = go.AddComponent(new MeshRenderer(mesh, material));
            if (ownMaterial) r.material = new Material(material);
        }
        return go;
    }
}
