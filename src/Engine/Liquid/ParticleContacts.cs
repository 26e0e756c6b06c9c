using System.Buffers.Binary;
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Turns particle overlaps into trigger begins and ends, once per overlap. Each step the current
/// touches of every simulated particle are found and compared with the last step's: a touch begins
/// within <see cref="Slop"/> of contact and ends only beyond twice that, so resting particles do not
/// flicker. Pairs of particles are kept on the lower slot. Only different spawners' particles count.
/// The static-edge search writes only each particle's own touches, so it runs in blocks on the workers;
/// the blocks walk the slots in order, so no two threads write the same stretch of the per-slot arrays.
/// </summary>
internal sealed class ParticleContacts
{
    public const float Slop = 0.02f;

    const int MaxCandidates = 32;

    readonly Action<int, int> _settleBlock;
    readonly Action<int> _pairStripe;
    // Per stripe: the particle touches it found (lower slot high, higher slot low), in pair order.
    long[][] _found = [];
    int[] _foundCount = [];
    LiquidSolver _solver = null!;
    ParticleStore _store = null!;
    StaticSegments _statics = null!;
    float _r;
    bool[] _clear = [];
    int[] _slots = [];
    Collider2D?[] _touch = [];
    bool[] _touchSolid = [];
    byte[] _touchCount = [];
    int[] _pair = [];
    byte[] _pairCount = [];
    int[] _events = [];
    // Per thread (0 the caller, then the workers): the slots whose settling found reports to raise.
    readonly List<int>[] _raising = Enumerable.Range(0, LiquidThreads.ThreadSlots).Select(_ => new List<int>()).ToArray();
    readonly List<int> _reporting = new();

    /// <summary>New solid or particle touches this step, for the spawners' collision events.</summary>
    public readonly List<(LiquidParticle Particle, Scenes.Node Touched)> Collisions = new();

    public ParticleContacts()
    {
        _settleBlock = SettleBlock;
        _pairStripe = FindStripeTouches;
    }

    /// <summary>
    /// Readies a step's contacts; the touches with static edges are then found by <see cref="StaticBlock"/>
    /// in the caller's block loop over the slots, before <see cref="Update"/> finds the rest.
    /// <paramref name="slotsInOrder"/>: the simulated particles' slots (the first <see cref="LiquidSolver.Count"/>),
    /// ascending. <paramref name="farFromEdges"/>: per sorted particle, whether the last collision pass found
    /// no static edge within <see cref="SolidResolver.FarReach"/> of where it ended.
    /// </summary>
    public void Begin(LiquidSolver solver, ParticleStore store, StaticSegments statics, float r, int[] slotsInOrder, bool[] farFromEdges)
    {
        _clear = farFromEdges;
        _slots = slotsInOrder;
        Collisions.Clear();
        Ensure(store.Capacity);
        _solver = solver;
        _store = store;
        _statics = statics;
        _r = r;
    }

    /// <summary>
    /// Touches with bodies and between liquids, which begin and end, and their reports, for the step
    /// <see cref="Begin"/> readied; after <see cref="StaticBlock"/> has seen every slot.
    /// </summary>
    public void Update(SolidShapes shapes, ContactBuffer contacts)
    {
        LiquidSolver solver = _solver;
        ParticleStore store = _store;
        for (int i = 0; i < shapes.Count; i++) FindShapeTouches(solver, store, shapes, ref shapes.Items[i], _r);
        FindPairTouches(solver);
        foreach (var list in _raising) list.Clear();
        solver.Workers.Blocks(solver.Count, _settleBlock);
        // The few particles that raise reports, in slot order, as one pass would raise them.
        _reporting.Clear();
        foreach (var list in _raising) _reporting.AddRange(list);
        _reporting.Sort();
        foreach (int slot in _reporting)
        {
            Report(store, contacts, slot);
            Commit(store, slot);
        }
    }

    /// <summary>
    /// Which touches of each particle begin and end, worked out on the workers; particles with none
    /// have their records copied there too. Only the rest go through <see cref="Report"/>, in slot order,
    /// so the reports come out as they would from one pass: each thread lists the ones it found.
    /// </summary>
    void SettleBlock(int from, int to)
    {
        var store = _store;
        var raising = _raising[LiquidThreads.CurrentThread];
        int[] slots = _slots, recorded = _events;
        for (int a = from; a < to; a++)
        {
            int slot = slots[a];
            // Most particles touch nothing, now or before: eight neighbouring slots at a time need no more than that.
            if (a + Quiet <= to && slots[a + Quiet - 1] == slot + Quiet - 1 && NoTouches(store, slot))
            {
                recorded.AsSpan(slot, Quiet).Clear();
                a += Quiet - 1;
                continue;
            }
            int events = Events(store, slot);
            recorded[slot] = events;
            if (events == 0) Commit(store, slot);
            else raising.Add(slot);
        }
    }

    const int Quiet = sizeof(ulong);

    /// <summary>Whether the <see cref="Quiet"/> slots from <paramref name="slot"/> have no touches this step or the last.</summary>
    bool NoTouches(ParticleStore store, int slot) =>
        (Eight(store.TouchCount, slot) | Eight(_touchCount, slot) | Eight(store.PairTouchCount, slot) | Eight(_pairCount, slot)) == 0;

    static ulong Eight(byte[] counts, int slot) => BinaryPrimitives.ReadUInt64LittleEndian(counts.AsSpan(slot, Quiet));

    /// <summary>This step's touches become the particle's record.</summary>
    void Commit(ParticleStore store, int slot)
    {
        int n = _touchCount[slot], p = _pairCount[slot];
        if (n > 0 || store.TouchCount[slot] > 0)
        {
            // A few elements each: plain loops, far cheaper than the calls of a copy and a clear.
            var touch = _touch.AsSpan(slot * ParticleStore.MaxTouches, ParticleStore.MaxTouches);
            var kept = store.Touch.AsSpan(slot * ParticleStore.MaxTouches, ParticleStore.MaxTouches);
            var solid = _touchSolid.AsSpan(slot * ParticleStore.MaxTouches, ParticleStore.MaxTouches);
            var keptSolid = store.TouchSolid.AsSpan(slot * ParticleStore.MaxTouches, ParticleStore.MaxTouches);
            for (int i = 0; i < ParticleStore.MaxTouches; i++)
            {
                // Mostly the touches of the step before: a reference store costs a write barrier.
                if (!ReferenceEquals(kept[i], touch[i])) kept[i] = touch[i];
                keptSolid[i] = solid[i];
                // The scratch must not keep colliders alive: a freed slot is never visited again, and its last
                // touches would hold a destroyed level (terrain, bodies, particles) for good.
                touch[i] = null;
            }
            store.TouchCount[slot] = (byte)n;
        }
        if (p > 0 || store.PairTouchCount[slot] > 0)
        {
            var pair = _pair.AsSpan(slot * ParticleStore.MaxPairTouches, ParticleStore.MaxPairTouches);
            pair.CopyTo(store.PairTouch.AsSpan(slot * ParticleStore.MaxPairTouches, ParticleStore.MaxPairTouches));
            store.PairTouchCount[slot] = (byte)p;
        }
    }

    const int EnterShift = 4, PairExitShift = 8, PairEnterShift = 16;

    /// <summary>
    /// One bit per report the particle raises: ended and begun solid touches, ended and begun particle
    /// touches; and <see cref="Recount"/> when only the counts differ (a touch on a destroyed collider or
    /// a freed particle ends without a report).
    /// </summary>
    int Events(ParticleStore store, int slot)
    {
        int oldN = store.TouchCount[slot], newN = _touchCount[slot];
        int oldP = store.PairTouchCount[slot], newP = _pairCount[slot];
        if (oldN == 0 && newN == 0 && oldP == 0 && newP == 0) return 0;
        int events = oldN != newN || oldP != newP ? Recount : 0;
        int b = slot * ParticleStore.MaxTouches;
        for (int i = 0; i < oldN; i++)
        {
            var owner = store.Touch[b + i]!;
            if (Array.IndexOf(_touch, owner, b, newN) < 0 && !owner.IsDestroyed) events |= 1 << i;
        }
        for (int i = 0; i < newN; i++)
            if (Array.IndexOf(store.Touch, _touch[b + i], b, oldN) < 0) events |= 1 << (EnterShift + i);
        int o = slot * ParticleStore.MaxPairTouches;
        for (int i = 0; i < oldP; i++)
        {
            int other = store.PairTouch[o + i];
            if (Array.IndexOf(_pair, other, o, newP) < 0 && store.Handle[other] != null) events |= 1 << (PairExitShift + i);
        }
        for (int i = 0; i < newP; i++)
            if (Array.IndexOf(store.PairTouch, _pair[o + i], o, oldP) < 0) events |= 1 << (PairEnterShift + i);
        return events;
    }

    const int Recount = 1 << 30;

    void Ensure(int capacity)
    {
        if (_touchCount.Length >= capacity) return;
        _touch = new Collider2D?[capacity * ParticleStore.MaxTouches];
        _touchSolid = new bool[capacity * ParticleStore.MaxTouches];
        _touchCount = new byte[capacity];
        _pair = new int[capacity * ParticleStore.MaxPairTouches];
        _pairCount = new byte[capacity];
        _events = new int[capacity];
    }

    static bool HadTouch(ParticleStore store, int slot, Collider2D owner)
    {
        int b = slot * ParticleStore.MaxTouches;
        for (int i = 0; i < store.TouchCount[slot]; i++) if (store.Touch[b + i] == owner) return true;
        return false;
    }

    /// <summary>Records a touch unless it is already recorded; reports whether it is a touch at all.</summary>
    void AddTouch(ParticleStore store, int slot, Collider2D owner, bool solid, float distance, float r)
    {
        float limit = r + (HadTouch(store, slot, owner) ? 2f * Slop : Slop);
        if (distance >= limit) return;
        int b = slot * ParticleStore.MaxTouches, n = _touchCount[slot], at = TouchIndex(slot, owner);
        if (at >= 0) { _touchSolid[b + at] |= solid; return; }
        if (n == ParticleStore.MaxTouches) return;
        _touch[b + n] = owner;
        _touchSolid[b + n] = solid;
        _touchCount[slot] = (byte)(n + 1);
    }

    /// <summary>Touches with static edges of the slots <paramref name="from"/> to <paramref name="to"/> of the slots in order.</summary>
    public void StaticBlock(int from, int to)
    {
        Span<int> ids = stackalloc int[EdgeBatch.ScratchInts(MaxCandidates)];
        Span<float> scratch = stackalloc float[EdgeBatch.ScratchFloats(MaxCandidates)];
        var edges = new EdgeBatch(ids, scratch, MaxCandidates);
        // Particles the collision found far from every edge cannot touch one: the touch reach lies within the collision's.
        bool[]? clear = _r + 2f * Slop <= SolidResolver.FarReach(_r) ? _clear : null;
        var solver = _solver;
        var store = _store;
        var statics = _statics;
        float r = _r;
        int[] slots = _slots, sortedAt = solver.SortedAt;
        byte[] touchCount = _touchCount, pairCount = _pairCount;
        for (int a = from; a < to; a++)
        {
            int slot = slots[a];
            // Eight neighbouring slots at a time: their counts cleared at once, and only the particles
            // near an edge visited, without a branch a particle that the predictor would miss.
            if (clear != null && a + Quiet <= to && slots[a + Quiet - 1] == slot + Quiet - 1)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(touchCount.AsSpan(slot, Quiet), 0);
                BinaryPrimitives.WriteUInt64LittleEndian(pairCount.AsSpan(slot, Quiet), 0);
                uint near = 0;
                for (int lane = 0; lane < Quiet; lane++) near |= (clear[sortedAt[a + lane]] ? 0u : 1u) << lane;
                for (; near != 0; near &= near - 1)
                    FindStaticTouches(solver, store, statics, sortedAt[a + BitOperations.TrailingZeroCount(near)], r, ref edges);
                a += Quiet - 1;
                continue;
            }
            int k = sortedAt[a];
            touchCount[slot] = 0;
            pairCount[slot] = 0;
            if (clear != null && clear[k]) continue;
            FindStaticTouches(solver, store, statics, k, r, ref edges);
        }
    }

    void FindStaticTouches(LiquidSolver solver, ParticleStore store, StaticSegments statics, int k, float r, ref EdgeBatch edges)
    {
        float x = solver.X[k], y = solver.Y[k], reach = r + 2f * Slop;
        if (statics.Clear(x - reach, y - reach, x + reach, y + reach)) return;
        int n = statics.Gather(ref edges, x - reach, y - reach, x + reach, y + reach);
        int slot = solver.Slot[k];
        // Edges whose bounds lie beyond the touch reach are too far for any touch to begin or last.
        float skip = StaticSegments.SafeReach(reach, x, y);
        for (int c = 0; c < n; c++)
        {
            // A touch recorded this step (all of them solid so far) takes nothing more from its owner's
            // other edges, and once the record is full nothing more is added: their distances are not needed.
            if (_touchCount[slot] == ParticleStore.MaxTouches) return;
            if (edges.Beyond(c, x, y, skip)) continue;
            var owner = statics.Owner[edges.Ids[c]];
            if (owner == null || owner.IsDestroyed || TouchIndex(slot, owner) >= 0) continue;
            SolidResolver.ClosestOnSegment(edges.AX[c], edges.AY[c], edges.BX[c], edges.BY[c], x, y, out float qx, out float qy);
            float dx = x - qx, dy = y - qy;
            AddTouch(store, slot, owner, true, MathF.Sqrt(dx * dx + dy * dy), r);
        }
    }

    /// <summary>Where this step's touches of the particle hold <paramref name="owner"/>; -1 when they do not.</summary>
    int TouchIndex(int slot, Collider2D owner)
    {
        int b = slot * ParticleStore.MaxTouches;
        for (int i = 0, n = _touchCount[slot]; i < n; i++) if (_touch[b + i] == owner) return i;
        return -1;
    }

    void FindShapeTouches(LiquidSolver solver, ParticleStore store, SolidShapes shapes, ref ShapeProxy s, float r)
    {
        var owner = s.Owner;
        if (owner == null || owner.IsDestroyed || owner is ParticleCollider) return;
        var grid = solver.Grid;
        float margin = r + 2f * Slop + grid.CellSize;
        grid.CellRange(s.MinX - margin, s.MinY - margin, s.MaxX + margin, s.MaxY + margin, out int c0, out int r0, out int c1, out int r1);
        for (int column = c0; column <= c1; column++)
        {
            grid.ColumnRun(column, r0, r1, out int first, out int last);
            for (int k = first; k < last; k++)
            {
                float x = solver.X[k], y = solver.Y[k];
                if (x < s.MinX - margin || x > s.MaxX + margin || y < s.MinY - margin || y > s.MaxY + margin) continue;
                AddTouch(store, solver.Slot[k], owner, !s.Sensor, Distance(shapes, ref s, x, y), r);
            }
        }
    }

    /// <summary>Signed distance from a point to a shape's surface (negative inside polygons and circles).</summary>
    public static float Distance(SolidShapes shapes, ref ShapeProxy s, float x, float y)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                {
                    float dx = x - s.CX, dy = y - s.CY;
                    return MathF.Sqrt(dx * dx + dy * dy) - s.Radius;
                }
            case ShapeKind.Polygon:
                {
                    float best = float.MinValue;
                    for (int i = s.Start, end = s.Start + s.Count; i < end; i++)
                        best = MathF.Max(best, shapes.NX[i] * (x - shapes.VX[i]) + shapes.NY[i] * (y - shapes.VY[i]));
                    return best;
                }
            default:
                {
                    float best = float.MaxValue;
                    for (int i = s.Start, end = s.Start + s.Count - 1; i < end; i++)
                    {
                        SolidResolver.ClosestOnSegment(shapes.VX[i], shapes.VY[i], shapes.VX[i + 1], shapes.VY[i + 1], x, y, out float qx, out float qy);
                        float dx = x - qx, dy = y - qy;
                        best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy));
                    }
                    return best;
                }
        }
    }

    /// <summary>
    /// Touches between different liquids, found per stripe on the workers, then recorded stripe by
    /// stripe on one thread, so each particle's list keeps the order (and the cut at its capacity)
    /// of one pass in pair order.
    /// </summary>
    void FindPairTouches(LiquidSolver solver)
    {
        var pairs = solver.Pairs;
        int stripes = pairs.StripeCount;
        if (_found.Length < stripes)
        {
            int old = _found.Length;
            Array.Resize(ref _found, Math.Max(stripes, 2 * old));
            Array.Resize(ref _foundCount, _found.Length);
            for (int s = old; s < _found.Length; s++) _found[s] = new long[64];
        }
        solver.Workers.Each(stripes, _pairStripe);
        for (int s = 0; s < stripes; s++)
        {
            var found = _found[s];
            for (int f = 0, n = _foundCount[s]; f < n; f++)
            {
                long touch = found[f];
                int a = (int)(touch >> 32), b = (int)touch;
                int c = _pairCount[a];
                if (c == ParticleStore.MaxPairTouches) continue;
                _pair[a * ParticleStore.MaxPairTouches + c] = b;
                _pairCount[a] = (byte)(c + 1);
            }
        }
    }

    void FindStripeTouches(int s)
    {
        var solver = _solver;
        var store = _store;
        var pairs = solver.Pairs;
        var group = solver.Group;
        _foundCount[s] = 0;
        // A stripe's pairs reach no further than the next stripe: one liquid over both, no touches.
        if (OneGroup(group, pairs.StripeStart[s], pairs.StripeStart[Math.Min(s + 2, pairs.StripeCount)])) return;
        var items = pairs.Items[s];
        float r = _r;
        int count = 0;
        for (int i = pairs.StripeStart[s], last = pairs.StripeStart[s + 1]; i < last; i++)
        {
            int gi = group[i];
            for (int p = pairs.First[i], end = pairs.End[i]; p < end; p++)
            {
                int j = items[p].J;
                if (gi == group[j]) continue;
                int a = solver.Slot[i], b = solver.Slot[j];
                if (a > b) (a, b) = (b, a);
                float dx = solver.X[i] - solver.X[j], dy = solver.Y[i] - solver.Y[j];
                float limit = 2f * r + (HadPair(store, a, b) ? 2f * Slop : 0f);
                if (dx * dx + dy * dy >= limit * limit) continue;
                if (count == _found[s].Length) Array.Resize(ref _found[s], 2 * count);
                _found[s][count++] = ((long)a << 32) | (uint)b;
            }
        }
        _foundCount[s] = count;
    }

    static bool OneGroup(int[] group, int from, int to)
    {
        var run = group.AsSpan(from, to - from);
        return run.IsEmpty || !run.ContainsAnyExcept(run[0]);
    }

    static bool HadPair(ParticleStore store, int a, int b)
    {
        int o = a * ParticleStore.MaxPairTouches;
        for (int i = 0; i < store.PairTouchCount[a]; i++) if (store.PairTouch[o + i] == b) return true;
        return false;
    }

    /// <summary>The reports of one particle, in the order one pass would raise them.</summary>
    void Report(ParticleStore store, ContactBuffer contacts, int slot)
    {
        int events = _events[slot];
        var self = store.Handle[slot]!;
        var selfCollider = self.Collider;
        int b = slot * ParticleStore.MaxTouches;
        for (int i = 0, n = store.TouchCount[slot]; i < n; i++)
        {
            if ((events & (1 << i)) == 0) continue;
            var owner = store.Touch[b + i]!;
            contacts.TriggerExit(selfCollider, owner);
            contacts.TriggerExit(owner, selfCollider);
        }
        for (int i = 0, n = _touchCount[slot]; i < n; i++)
        {
            if ((events & (1 << (EnterShift + i))) == 0) continue;
            var owner = _touch[b + i]!;
            contacts.TriggerEnter(selfCollider, owner);
            contacts.TriggerEnter(owner, selfCollider);
            if (_touchSolid[b + i]) Collisions.Add((self, owner.Node));
        }
        int o = slot * ParticleStore.MaxPairTouches;
        for (int i = 0, n = store.PairTouchCount[slot]; i < n; i++)
        {
            if ((events & (1 << (PairExitShift + i))) == 0) continue;
            var other = store.Handle[store.PairTouch[o + i]]!;
            contacts.TriggerExit(selfCollider, other.Collider);
            contacts.TriggerExit(other.Collider, selfCollider);
        }
        for (int i = 0, n = _pairCount[slot]; i < n; i++)
        {
            if ((events & (1 << (PairEnterShift + i))) == 0) continue;
            var other = store.Handle[_pair[o + i]]!;
            contacts.TriggerEnter(selfCollider, other.Collider);
            contacts.TriggerEnter(other.Collider, selfCollider);
            Collisions.Add((self, other.Node));
            Collisions.Add((other, self.Node));
        }
    }
}
