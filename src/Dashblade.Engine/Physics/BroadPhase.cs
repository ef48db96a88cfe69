namespace Dashblade.Engine.Physics;

/// <summary>Two colliders that may touch this step. For a solid pair, <see cref="a"/> is the moving body's
/// collider and <see cref="b"/> the static or kinematic one it is pushed out of.</summary>
internal struct CandidatePair
{
    public Collider a, b;
    public bool solid;
}

/// <summary>A uniform grid over the floor plane (x, z): each collider goes into the cells its bounds cover,
/// and only colliders sharing a cell are paired, so the cost follows the crowding rather than the count.
/// Cells are hashed into a fixed table, so the grid needs no bounds; colliders spanning many cells
/// (the floor, a long wall) are kept aside and tested against everyone.</summary>
internal static class BroadPhase
{
    public const float CellSize = 4f;
    const int MaxCellsPerCollider = 16;
    const int TableSize = 1024; // power of two

    static readonly int[] heads = new int[TableSize];
    static int[] entryCollider = new int[2048];
    static int[] entryNext = new int[2048];
    static int[] entryCx = new int[2048];
    static int[] entryCz = new int[2048];
    static int entryCount;
    static int[] rangeX0 = new int[512], rangeZ0 = new int[512];
    static readonly List<int> large = new(16);

    static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        return c < -1_000_000f ? -1_000_000 : c > 1_000_000f ? 1_000_000 : (int)c;
    }

    static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (TableSize - 1);

    public static void Build(List<Collider> live)
    {
        Array.Fill(heads, -1);
        entryCount = 0;
        large.Clear();
        if (rangeX0.Length < live.Count)
        {
            rangeX0 = new int[live.Count * 2];
            rangeZ0 = new int[live.Count * 2];
        }
        for (int i = 0; i < live.Count; i++)
        {
            ref var s = ref live[i].shape;
            const float m = PhysicsWorld.ContactSkin;
            int x0 = Cell(s.min.X - m), x1 = Cell(s.max.X + m), z0 = Cell(s.min.Z - m), z1 = Cell(s.max.Z + m);
            rangeX0[i] = x0; rangeZ0[i] = z0;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { large.Add(i); continue; }
            for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++)
                    Add(i, cx, cz);
        }
    }

    static void Add(int collider, int cx, int cz)
    {
        if (entryCount == entryCollider.Length)
        {
            int n = entryCount * 2;
            Array.Resize(ref entryCollider, n); Array.Resize(ref entryNext, n);
            Array.Resize(ref entryCx, n); Array.Resize(ref entryCz, n);
        }
        int h = Hash(cx, cz);
        int e = entryCount++;
        entryCollider[e] = collider; entryCx[e] = cx; entryCz[e] = cz;
        entryNext[e] = heads[h];
        heads[h] = e;
    }

    /// <summary>Fills <paramref name="into"/> with every pair whose bounds share a cell (each pair once) and
    /// that can interact: a trigger with a body on either side, or a moving body against a static or kinematic solid.</summary>
    public static void FindPairs(List<Collider> live, List<CandidatePair> into)
    {
        into.Clear();
        for (int e = 0; e < entryCount; e++)
        {
            int i = entryCollider[e], cx = entryCx[e], cz = entryCz[e];
            for (int f = entryNext[e]; f >= 0; f = entryNext[f])
            {
                if (entryCx[f] != cx || entryCz[f] != cz) continue; // another cell sharing the hash slot
                int j = entryCollider[f];
                if (i == j) continue;
                // A pair sharing several cells is taken only in the first cell of their common range.
                if (Math.Max(rangeX0[i], rangeX0[j]) != cx || Math.Max(rangeZ0[i], rangeZ0[j]) != cz) continue;
                Consider(live[i], live[j], into);
            }
        }
        for (int k = 0; k < large.Count; k++)
        {
            int i = large[k];
            for (int j = 0; j < live.Count; j++)
            {
                if (j == i) continue;
                // Two large ones meet once (from the lower index).
                if (j < i && large.Contains(j)) continue;
                Consider(live[i], live[j], into);
            }
        }
    }

    static void Consider(Collider x, Collider y, List<CandidatePair> into)
    {
        var bx = x.body; var by = y.body;
        if (bx != null && bx == by) return; // parts of one body never touch each other
        if (bx == null && by == null) return;
        if (!Layers.Collide(x.gameObject.layer, y.gameObject.layer)) return;
        if (!Shape.BoundsOverlap(x.shape, y.shape, PhysicsWorld.ContactSkin)) return;
        if (x.isTrigger || y.isTrigger)
        {
            into.Add(new CandidatePair { a = x, b = y, solid = false });
            return;
        }
        bool xMoves = bx != null && !bx.isKinematic, yMoves = by != null && !by.isKinematic;
        if (xMoves && !yMoves) into.Add(new CandidatePair { a = x, b = y, solid = true });
        else if (yMoves && !xMoves) into.Add(new CandidatePair { a = y, b = x, solid = true });
    }

    public static void Clear()
    {
        entryCount = 0;
        large.Clear();
    }
}
