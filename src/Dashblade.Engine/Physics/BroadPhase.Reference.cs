namespace Dashblade.Engine.Physics;

/// <summary>The broad phase as it was first built, every grid rebuilt from all live colliders each step: kept
/// as the measure of <see cref="BroadPhase"/>, whose pairs must come out the same and in the same order
/// (Debug builds compare the two every step; tests compare them after colliders move, switch off, go and come).</summary>
internal static class BroadPhaseReference
{
    const float CellSize = BroadPhase.CellSize;
    const int MaxCellsPerCollider = BroadPhase.MaxCellsPerCollider;
    const int TableSize = 1024; // power of two

    struct Entry { public int collider, next, cx, cz; }

    struct Bounds
    {
        public float minX, minY, minZ, maxX, maxY, maxZ;
        public int x0, z0, layer;
        /// <summary>The body's list index, or -1 for a static collider.</summary>
        public int body;
        public bool trigger, moves;
    }

    static readonly int[] heads = new int[TableSize];
    static Entry[] entries = new Entry[2048];
    static int entryCount;
    static Bounds[] bounds = new Bounds[512];
    static readonly List<int> large = new(16);

    static int Cell(float v)
    {
        float c = MathF.Floor(v * (1f / CellSize));
        return c < -1_000_000f ? -1_000_000 : c > 1_000_000f ? 1_000_000 : (int)c;
    }

    static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (TableSize - 1);

    public static void Build(List<Collider> live)
    {
        Array.Fill(heads, -1);
        entryCount = 0;
        large.Clear();
        if (bounds.Length < live.Count) bounds = new Bounds[live.Count * 2];
        const float m = PhysicsWorld.ContactSkin;
        for (int i = 0; i < live.Count; i++)
        {
            ref var s = ref live[i].shape;
            ref var b = ref bounds[i];
            b.minX = s.min.X - m; b.minY = s.min.Y - m; b.minZ = s.min.Z - m;
            b.maxX = s.max.X + m; b.maxY = s.max.Y + m; b.maxZ = s.max.Z + m;
            int x0 = Cell(b.minX), x1 = Cell(b.maxX), z0 = Cell(b.minZ), z1 = Cell(b.maxZ);
            b.x0 = x0; b.z0 = z0;
            var c = live[i];
            b.layer = c.gameObject.layer;
            b.trigger = c.isTrigger;
            b.body = c.body?.worldIndex ?? -1;
            b.moves = c.body != null && !c.body.isKinematic;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { large.Add(i); continue; }
            for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++)
                    Add(i, cx, cz);
        }
    }

    static void Add(int collider, int cx, int cz)
    {
        if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
        int h = Hash(cx, cz);
        ref var e = ref entries[entryCount];
        e.collider = collider; e.cx = cx; e.cz = cz; e.next = heads[h];
        heads[h] = entryCount++;
    }

    static bool Overlap(in Bounds a, in Bounds b) =>
        a.minX <= b.maxX && a.maxX >= b.minX && a.minZ <= b.maxZ && a.maxZ >= b.minZ && a.minY <= b.maxY && a.maxY >= b.minY;

    /// <summary>Fills <paramref name="into"/> with every pair whose bounds overlap (each pair once) and that can
    /// interact: a trigger with a body on either side, or a moving body against a static or kinematic solid.</summary>
    public static void FindPairs(List<Collider> live, List<CandidatePair> into)
    {
        into.Clear();
        var es = entries;
        var bs = bounds;
        for (int e = 0; e < entryCount; e++)
        {
            ref var ee = ref es[e];
            int i = ee.collider, cx = ee.cx, cz = ee.cz;
            ref var bi = ref bs[i];
            for (int f = ee.next; f >= 0; f = es[f].next)
            {
                ref var ef = ref es[f];
                if (ef.cx != cx || ef.cz != cz) continue; // another cell sharing the hash slot
                int j = ef.collider;
                if (i == j) continue;
                ref var bj = ref bs[j];
                // A pair sharing several cells is taken only in the first cell of their common range.
                if (Math.Max(bi.x0, bj.x0) != cx || Math.Max(bi.z0, bj.z0) != cz) continue;
                if (bi.body == bj.body || !Overlap(bi, bj)) continue; // two statics, or one body's parts, never pair
                Consider(live, i, j, bi, bj, into);
            }
        }
        for (int k = 0; k < large.Count; k++)
        {
            int i = large[k];
            ref var bi = ref bs[i];
            for (int j = 0; j < live.Count; j++)
            {
                if (j == i || !Overlap(bi, bs[j])) continue;
                // Two large ones meet once (from the lower index).
                if (j < i && large.Contains(j)) continue;
                Consider(live, i, j, bi, bs[j], into);
            }
        }
    }

    static void Consider(List<Collider> live, int i, int j, in Bounds x, in Bounds y, List<CandidatePair> into)
    {
        if (x.body == y.body) return; // both static, or parts of one body (which never touch each other)
        if (!Layers.Collide(x.layer, y.layer)) return;
        if (x.trigger || y.trigger) into.Add(new CandidatePair { a = live[i], b = live[j], solid = false });
        else if (x.moves && !y.moves) into.Add(new CandidatePair { a = live[i], b = live[j], solid = true });
        else if (y.moves && !x.moves) into.Add(new CandidatePair { a = live[j], b = live[i], solid = true });
    }

    public static void Clear()
    {
        entryCount = 0;
        large.Clear();
    }
}
