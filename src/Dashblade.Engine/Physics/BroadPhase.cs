using Dashblade.Engine.Core;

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
/// (the floor, a long wall) are kept aside and tested against everyone.
/// Two static colliders never pair, and most of them stay put for a whole round, so the statics' grid is
/// kept between steps (built again only when one of them changed, came or went) and each step only the
/// colliders on bodies are placed and looked up in it. While no static can have changed (none came, went or
/// switched, no watched transform moved, no shape value or layer was written) the statics are not even looked at.</summary>
/// <remarks>Pairs come out in one fixed order, which orders the contact callbacks: by the later collider of
/// the pair in the live list, then by the first cell the two share in that collider's cells (x, then z),
/// then by the earlier collider, later first; the pairs with a large collider follow, by it, then by the
/// other. (That is the order a grid of all live colliders, walked entry by entry, gives:
/// <see cref="BroadPhaseReference"/>.) Pairs are found in any order and then sorted into that one.</remarks>
internal static class BroadPhase
{
    public const float CellSize = 4f;
    public const int MaxCellsPerCollider = 16;
    const int TableSize = 1024; // power of two

    struct Entry { public int slot, next, cx, cz; }

    /// <summary>Bounds grown by the contact skin, the cells they cover, and what pairing needs to know, so the
    /// pair loops never reach into the collider objects.</summary>
    struct Bounds
    {
        public float minX, minY, minZ, maxX, maxY, maxZ;
        public int x0, z0, x1, z1, layer;
        /// <summary>The collider's place in this step's live list.</summary>
        public int live;
        /// <summary>The body's list index, or -1 for a static collider.</summary>
        public int body;
        /// <summary>The collider's shape serial the bounds were made from (statics: a changed shape shows).</summary>
        public int serial;
        public bool trigger, moves, large;
    }

    // Static colliders (no body) as placed in the kept grid, in live order.
    static Collider?[] statics = new Collider?[256];
    static Bounds[] staticBounds = new Bounds[256];
    static int staticCount, staticSeen;
    static bool staticsKept;
    /// <summary>A kept static's shape value was written since the last gathering.</summary>
    static bool staticsTouched;
    static int watchedAt, layersAt;
    static readonly List<Collider> staticLarge = new(4);
    static readonly int[] staticHeads = NewHeads();
    static Entry[] staticEntries = new Entry[1024];
    static int staticEntryCount;
    static readonly List<int> staticSlotsUsed = new(256);

    // Colliders on bodies, placed afresh each step.
    static Collider?[] movers = new Collider?[256];
    static Bounds[] moverBounds = new Bounds[256];
    static int moverCount;
    static readonly int[] moverHeads = NewHeads();
    static Entry[] moverEntries = new Entry[1024];
    static int moverEntryCount;
    static readonly List<int> moverSlotsUsed = new(256);

    /// <summary>This step's large colliders, in live order.</summary>
    static readonly List<Collider> large = new(16);
    static long[] keys = new long[256];
    static CandidatePair[] found = new CandidatePair[256];
    static int foundCount;

    /// <summary>How many times the statics' grid was built (tests watch it stay put while nothing static changes).</summary>
    internal static int StaticBuilds { get; private set; }

    static int[] NewHeads() { var h = new int[TableSize]; Array.Fill(h, -1); return h; }

    static int Cell(float v)
    {
        float c = MathF.Floor(v * (1f / CellSize));
        return c < -1_000_000f ? -1_000_000 : c > 1_000_000f ? 1_000_000 : (int)c;
    }

    static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (TableSize - 1);

    static void Measure(Collider c, ref Bounds b)
    {
        const float m = PhysicsWorld.ContactSkin;
        ref var s = ref c.shape;
        b.minX = s.min.X - m; b.minY = s.min.Y - m; b.minZ = s.min.Z - m;
        b.maxX = s.max.X + m; b.maxY = s.max.Y + m; b.maxZ = s.max.Z + m;
        b.x0 = Cell(b.minX); b.x1 = Cell(b.maxX); b.z0 = Cell(b.minZ); b.z1 = Cell(b.maxZ);
        b.layer = c.gameObject.layer;
        b.trigger = c.isTrigger;
        b.body = c.body?.worldIndex ?? -1;
        b.moves = c.body != null && !c.body.isKinematic;
        b.serial = c.shapeSerial;
        b.large = (long)(b.x1 - b.x0 + 1) * (b.z1 - b.z0 + 1) > MaxCellsPerCollider;
    }

    /// <summary>Starts a step's gathering: every live collider is then handed to <see cref="Add"/> in live order.</summary>
    public static void BeginGather()
    {
        staticSeen = 0;
        large.Clear();
        ClearGrid(moverHeads, moverSlotsUsed);
        moverCount = 0;
        moverEntryCount = 0;
    }

    /// <summary>Places a live collider whose shape, body and live index are this step's.</summary>
    public static void Add(Collider c)
    {
        if (c.body == null) AddStatic(c); else AddMover(c);
    }

    internal static void StaticEdited() => staticsTouched = true;

    /// <summary>Whether no static can have changed since the last gathering, given that the live list and the
    /// bodies are the same: then <see cref="GatherMovers"/> may stand for the whole gathering.</summary>
    public static bool StaticsUnchanged =>
        staticsKept && !staticsTouched && watchedAt == Transform.watchedVersion && layersAt == GameObject.layerVersion;

    /// <summary>The gathering when <see cref="StaticsUnchanged"/> and the live list and bodies are last step's:
    /// the statics stand as they are, last step's movers are refreshed and placed again in their order.</summary>
    public static void GatherMovers()
    {
        staticSeen = staticCount;
        large.Clear();
        for (int i = 0; i < staticLarge.Count; i++) large.Add(staticLarge[i]);
        ClearGrid(moverHeads, moverSlotsUsed);
        moverEntryCount = 0;
        int n = moverCount;
        moverCount = 0;
        for (int k = 0; k < n; k++)
        {
            var c = movers[k]!;
            Shape.Refresh(c);
            AddMover(c);
        }
        if (staticLarge.Count > 0 && large.Count > staticLarge.Count) SortLargeByLiveOrder();
    }

    static void SortLargeByLiveOrder()
    {
        for (int i = 1; i < large.Count; i++)
        {
            var c = large[i];
            int j = i - 1;
            while (j >= 0 && large[j].liveIndex > c.liveIndex) { large[j + 1] = large[j]; j--; }
            large[j + 1] = c;
        }
    }

    // The solid statics (they stop bodies in staged moves), in live order, with their shapes: made from the
    // statics as kept, again after each build of the statics' grid.
    static readonly List<Collider> solidStatics = new(64);
    static Shape[] solidStaticShapes = new Shape[64];
    static int solidStaticsAt = -1;

    /// <summary>The blockers of a staged move (solid colliders that are static or on kinematic bodies) in live
    /// order, when <see cref="StaticsUnchanged"/> and the live list and bodies are last gathering's.</summary>
    public static void GatherBlockers(List<Collider> into, ref Shape[] shapes)
    {
        if (solidStaticsAt != StaticBuilds)
        {
            solidStaticsAt = StaticBuilds;
            solidStatics.Clear();
            for (int k = 0; k < staticCount; k++)
            {
                var c = statics[k]!;
                if (c.isTrigger) continue;
                if (solidStatics.Count == solidStaticShapes.Length) Array.Resize(ref solidStaticShapes, solidStatics.Count * 2);
                solidStaticShapes[solidStatics.Count] = c.shape;
                solidStatics.Add(c);
            }
        }
        into.Clear();
        int s = 0;
        for (int d = 0; d <= moverCount; d++)
        {
            Collider? m = null;
            if (d < moverCount)
            {
                m = movers[d]!;
                if (m.isTrigger || !m.body!.isKinematic) continue;
            }
            // The statics before this mover in the live order, then the mover.
            int upTo = m?.liveIndex ?? int.MaxValue;
            for (; s < solidStatics.Count && solidStatics[s].liveIndex < upTo; s++)
            {
                if (into.Count == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
                shapes[into.Count] = solidStaticShapes[s];
                into.Add(solidStatics[s]);
            }
            if (m == null) break;
            if (into.Count == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
            Shape.Build(m, out shapes[into.Count]);
            into.Add(m);
        }
    }

    static void Watch(Collider c, bool on)
    {
        c.keptStatic = on;
        c.transform.physicsWatched = on;
    }

    static void AddStatic(Collider c)
    {
        int k = staticSeen++;
        if (k == statics.Length)
        {
            Array.Resize(ref statics, k * 2);
            Array.Resize(ref staticBounds, k * 2);
        }
        ref var b = ref staticBounds[k];
        // The same collider in the same place of the order, its shape, layer and trigger flag as the grid holds them.
        if (!staticsKept || k >= staticCount || !ReferenceEquals(statics[k], c) || b.serial != c.shapeSerial
            || b.layer != c.gameObject.layer || b.trigger != c.isTrigger)
        {
            staticsKept = false;
            var old = statics[k];
            if (old != null && old != c) Watch(old, false); // watched again below if it is still a static
            statics[k] = c;
            Measure(c, ref b);
        }
        c.broadSlot = k;
        b.live = c.liveIndex;
        if (b.large) large.Add(c);
    }

    static void AddMover(Collider c)
    {
        int k = moverCount++;
        if (k == movers.Length)
        {
            Array.Resize(ref movers, k * 2);
            Array.Resize(ref moverBounds, k * 2);
        }
        movers[k] = c;
        c.broadSlot = k;
        ref var b = ref moverBounds[k];
        Measure(c, ref b);
        b.live = c.liveIndex;
        if (b.large) large.Add(c);
    }

    /// <summary>Ends gathering: the statics' grid is built again if any static changed, came or went.</summary>
    public static void EndGather()
    {
        staticsTouched = false;
        watchedAt = Transform.watchedVersion;
        layersAt = GameObject.layerVersion;
        if (staticsKept && staticSeen == staticCount) return;
        for (int k = staticSeen; k < staticCount; k++)
        {
            if (statics[k] is { } gone) Watch(gone, false);
            statics[k] = null; // let go of the ones gone
        }
        staticCount = staticSeen;
        staticsKept = true;
        StaticBuilds++;
        staticLarge.Clear();
        for (int k = 0; k < staticCount; k++)
        {
            Watch(statics[k]!, true);
            if (staticBounds[k].large) staticLarge.Add(statics[k]!);
        }
        ClearGrid(staticHeads, staticSlotsUsed);
        staticEntryCount = 0;
        for (int k = 0; k < staticCount; k++)
        {
            ref var b = ref staticBounds[k];
            if (b.large) continue;
            for (int cx = b.x0; cx <= b.x1; cx++)
                for (int cz = b.z0; cz <= b.z1; cz++)
                    Insert(staticHeads, ref staticEntries, ref staticEntryCount, staticSlotsUsed, k, cx, cz);
        }
    }

    static void ClearGrid(int[] heads, List<int> used)
    {
        for (int i = 0; i < used.Count; i++) heads[used[i]] = -1;
        used.Clear();
    }

    /// <summary>Puts a slot into a cell; returns the cell's earlier entry (-1 for none).</summary>
    static int Insert(int[] heads, ref Entry[] entries, ref int count, List<int> used, int slot, int cx, int cz)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        int h = Hash(cx, cz);
        int first = heads[h];
        if (first < 0) used.Add(h);
        ref var e = ref entries[count];
        e.slot = slot; e.cx = cx; e.cz = cz; e.next = first;
        heads[h] = count++;
        return first;
    }

    static bool Overlap(in Bounds a, in Bounds b) =>
        a.minX <= b.maxX && a.maxX >= b.minX && a.minZ <= b.maxZ && a.maxZ >= b.minZ && a.minY <= b.maxY && a.maxY >= b.minY;

    /// <summary>Fills <paramref name="into"/> with every pair whose bounds overlap (each pair once) and that can
    /// interact: a trigger with a body on either side, or a moving body against a static or kinematic solid.</summary>
    public static void FindPairs(List<CandidatePair> into)
    {
        into.Clear();
        foundCount = 0;
        var ms = moverBounds;
        var ss = staticBounds;
        for (int d = 0; d < moverCount; d++)
        {
            ref var bd = ref ms[d];
            if (bd.large) continue;
            var cd = movers[d]!;
            int ld = bd.live;
            for (int cx = bd.x0; cx <= bd.x1; cx++)
                for (int cz = bd.z0; cz <= bd.z1; cz++)
                {
                    int h = Hash(cx, cz);
                    for (int f = staticHeads[h]; f >= 0; f = staticEntries[f].next)
                    {
                        ref var ef = ref staticEntries[f];
                        if (ef.cx != cx || ef.cz != cz) continue; // another cell sharing the hash slot
                        ref var bs = ref ss[ef.slot];
                        // A pair sharing several cells is taken only in the first cell of their common range.
                        if (Math.Max(bd.x0, bs.x0) != cx || Math.Max(bd.z0, bs.z0) != cz) continue;
                        if (bd.body == bs.body || !Overlap(bd, bs)) continue;
                        var cs = statics[ef.slot]!;
                        int ls = bs.live;
                        if (ld > ls) Consider(cd, cs, bd, bs, ld, ls, cx, cz);
                        else Consider(cs, cd, bs, bd, ls, ld, cx, cz);
                    }
                    // Movers placed before this one (earlier in the live order) that share the cell.
                    for (int f = Insert(moverHeads, ref moverEntries, ref moverEntryCount, moverSlotsUsed, d, cx, cz); f >= 0; f = moverEntries[f].next)
                    {
                        ref var ef = ref moverEntries[f];
                        if (ef.cx != cx || ef.cz != cz) continue;
                        int j = ef.slot;
                        ref var bj = ref ms[j];
                        if (Math.Max(bd.x0, bj.x0) != cx || Math.Max(bd.z0, bj.z0) != cz) continue;
                        if (bd.body == bj.body || !Overlap(bd, bj)) continue; // one body's parts never pair
                        Consider(cd, movers[j]!, bd, bj, ld, bj.live, cx, cz);
                    }
                }
        }
        Sort();
        for (int i = 0; i < foundCount; i++) into.Add(found[i]);

        for (int k = 0; k < large.Count; k++)
        {
            var ci = large[k];
            int li = ci.liveIndex;
            ref var bi = ref BoundsOf(ci);
            if (ci.body == null)
            {
                // A static meets only colliders on bodies: walk the movers alone (they are in live order too).
                for (int j = 0; j < moverCount; j++)
                {
                    ref var bj = ref moverBounds[j];
                    if (!Overlap(bi, bj)) continue;
                    if (bj.large && bj.live < li) continue; // two large ones meet once (from the earlier)
                    ConsiderLarge(ci, movers[j]!, bi, bj, into);
                }
                continue;
            }
            for (int j = 0, n = PhysicsWorld.LiveCount; j < n; j++)
            {
                var cj = PhysicsWorld.LiveAt(j);
                if (cj == ci) continue;
                ref var bj = ref BoundsOf(cj);
                if (!Overlap(bi, bj)) continue;
                // Two large ones meet once (from the earlier).
                if (bj.large && cj.liveIndex < li) continue;
                ConsiderLarge(ci, cj, bi, bj, into);
            }
        }
    }

    static ref Bounds BoundsOf(Collider c) => ref c.body == null ? ref staticBounds[c.broadSlot] : ref moverBounds[c.broadSlot];

    static void Consider(Collider ci, Collider cj, in Bounds x, in Bounds y, int li, int lj, int cx, int cz)
    {
        if (!Layers.Collide(x.layer, y.layer)) return;
        CandidatePair p;
        if (x.trigger || y.trigger) p = new CandidatePair { a = ci, b = cj, solid = false };
        else if (x.moves && !y.moves) p = new CandidatePair { a = ci, b = cj, solid = true };
        else if (y.moves && !x.moves) p = new CandidatePair { a = cj, b = ci, solid = true };
        else return;
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, foundCount * 2);
            Array.Resize(ref keys, foundCount * 2);
        }
        // The later collider, then the shared cell's place among its cells, then the earlier collider, later first.
        int rank = (cx - x.x0) * (x.z1 - x.z0 + 1) + (cz - x.z0);
        keys[foundCount] = ((long)li << 36) | ((long)rank << 31) | (uint)(int.MaxValue - lj);
        found[foundCount++] = p;
    }

    static void ConsiderLarge(Collider ci, Collider cj, in Bounds x, in Bounds y, List<CandidatePair> into)
    {
        if (x.body == y.body) return; // both static, or parts of one body (which never touch each other)
        if (!Layers.Collide(x.layer, y.layer)) return;
        if (x.trigger || y.trigger) into.Add(new CandidatePair { a = ci, b = cj, solid = false });
        else if (x.moves && !y.moves) into.Add(new CandidatePair { a = ci, b = cj, solid = true });
        else if (y.moves && !x.moves) into.Add(new CandidatePair { a = cj, b = ci, solid = true });
    }

    static void Sort()
    {
        int n = foundCount;
        if (n > 32) { new Span<long>(keys, 0, n).Sort(new Span<CandidatePair>(found, 0, n)); return; }
        // Few pairs, found mostly in order: insertion.
        for (int i = 1; i < n; i++)
        {
            long k = keys[i];
            if (keys[i - 1] <= k) continue;
            var p = found[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; found[j + 1] = found[j]; j--; }
            keys[j + 1] = k; found[j + 1] = p;
        }
    }

    /// <summary>Whether every kept static's bounds are what measuring it now gives, and it is watched.</summary>
    internal static bool KeptStaticsFresh()
    {
        for (int k = 0; k < staticCount; k++)
        {
            var c = statics[k]!;
            if (!c.keptStatic || !c.transform.physicsWatched || c.body != null) return false;
            Bounds now = default;
            Measure(c, ref now);
            ref var b = ref staticBounds[k];
            if (BitConverter.SingleToInt32Bits(now.minX) != BitConverter.SingleToInt32Bits(b.minX)
                || BitConverter.SingleToInt32Bits(now.minY) != BitConverter.SingleToInt32Bits(b.minY)
                || BitConverter.SingleToInt32Bits(now.minZ) != BitConverter.SingleToInt32Bits(b.minZ)
                || BitConverter.SingleToInt32Bits(now.maxX) != BitConverter.SingleToInt32Bits(b.maxX)
                || BitConverter.SingleToInt32Bits(now.maxY) != BitConverter.SingleToInt32Bits(b.maxY)
                || BitConverter.SingleToInt32Bits(now.maxZ) != BitConverter.SingleToInt32Bits(b.maxZ)
                || now.layer != b.layer || now.trigger != b.trigger || now.large != b.large || now.serial != b.serial
                || b.live != c.liveIndex)
                return false;
        }
        return true;
    }

    public static void Clear()
    {
        for (int k = 0; k < staticCount; k++) if (statics[k] is { } c) Watch(c, false);
        staticLarge.Clear();
        solidStatics.Clear();
        solidStaticsAt = -1;
        staticsTouched = false;
        Array.Clear(statics);
        Array.Clear(movers);
        Array.Clear(found);
        staticCount = staticSeen = moverCount = foundCount = 0;
        staticsKept = false;
        ClearGrid(moverHeads, moverSlotsUsed);
        ClearGrid(staticHeads, staticSlotsUsed);
        moverEntryCount = staticEntryCount = 0;
        large.Clear();
    }
}
