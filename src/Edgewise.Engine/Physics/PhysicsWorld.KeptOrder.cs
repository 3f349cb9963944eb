using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Edgewise.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Most steps move only the bodies' colliders, a tenth of a level's. A step whose places in the list are those of
    // the last step knows which places it wrote (the rest stand as they were), and looks at those alone: whether the
    // kept sweep order still holds, and which pairs the movers make.

    // The places Gather wrote this step (every collider on a body among them), and whether the list is the last step's.
    private int[] _changed = new int[64];
    private int _changedCount;
    private bool _slotsAsLastStep;
    // Where each place stands in the sweep order (the inverse of _order), good while _positionsKept.
    private int[] _positionOf = new int[64];
    private bool _positionsKept;
    // The last step's keys held a NaN: the kept order's rising keys cannot be trusted then.
    private bool _keysNaN;
    // Per sweep position: the farthest reach along the axis of any collider without a body up to there; and, per
    // place, what that was made from (whether it had no body, and its reach), to see when it goes stale.
    private float[] _reachUpTo = new float[64];
    private bool[] _reachStill = new bool[64];
    private float[] _reachOf = new float[64];
    private bool _reachKept;
    // The movers' sweep positions, and the pairs with colliders without a body before them (sweep positions, packed
    // the earlier first), this step.
    private int[] _moverSweep = new int[64];
    private long[] _sweepPairs = new long[256];

    private void MakeKeptOrderRoom(int size)
    {
        _changed = new int[size];
        _positionOf = new int[size];
        _reachUpTo = new float[size];
        _reachStill = new bool[size];
        _reachOf = new float[size];
        _moverSweep = new int[size];
        _sweepPairs = new long[4 * size];
        _positionsKept = false;
        _reachKept = false;
    }

    /// <summary>
    /// What <see cref="SortFromLastOrder"/> finds when it keeps the order without a move, found by looking only at
    /// the keys that may have changed: every other key, and so every comparison between two of them, is as it was
    /// when the last step left its keys sorted and its ties marked. True keeps last step's order (keys updated,
    /// ties as marked); false leaves the marks as they were for that full look, which reads every key anew.
    /// </summary>
    private bool KeepLastOrder(int n, int axis)
    {
        if (!_slotsAsLastStep || !_positionsKept || n != _sortedCount || axis != _sortedAxis || _keysNaN) return false;
        // Places and positions are under n, which is within every array (MakeStepRoom): no bounds checks.
        ref float keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref bool tiedBefore = ref MemoryMarshal.GetArrayDataReference(_tiedWithPrevious);
        ref int positionOf = ref MemoryMarshal.GetArrayDataReference(_positionOf);
        ref int changed = ref MemoryMarshal.GetArrayDataReference(_changed);
        ref float starts = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMin));
        int count = _changedCount;
        for (int c = 0; c < count; c++)
        {
            int slot = Unsafe.Add(ref changed, c);
            float key = Unsafe.Add(ref starts, slot * 3 + axis);
            if (float.IsNaN(key)) return false;
            Unsafe.Add(ref keys, Unsafe.Add(ref positionOf, slot)) = key;
        }
        for (int c = 0; c < count; c++)
        {
            int p = Unsafe.Add(ref positionOf, Unsafe.Add(ref changed, c));
            if (p > 0 && !SameComparison(ref keys, ref tiedBefore, p)) return false;
            if (p + 1 < n && !SameComparison(ref keys, ref tiedBefore, p + 1)) return false;
        }
        return true;
    }

    // The keys at positions q - 1 and q are still in order, and tie exactly when they did.
    private static bool SameComparison(ref float keys, ref bool tiedBefore, int q)
    {
        float key = Unsafe.Add(ref keys, q);
        float before = Unsafe.Add(ref keys, q - 1);
        return key >= before && (key == before) == Unsafe.Add(ref tiedBefore, q);
    }

    /// <summary>Marks where each place stands in the order just made; what was built on the old order goes.</summary>
    private void KeepPositions(int n)
    {
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref int positionOf = ref MemoryMarshal.GetArrayDataReference(_positionOf);
        for (int k = 0; k < n; k++) Unsafe.Add(ref positionOf, Unsafe.Add(ref order, k)) = k;
        _positionsKept = true;
        _reachKept = false;
    }

    /// <summary>
    /// The pairs <see cref="SweepFromMovers"/> finds, in its order, from the movers alone, on a step that kept the
    /// order. A mover pairs with what follows it within its reach, as there; a collider without a body pairs with
    /// the movers after it within its own reach, and the farthest reach up to each position shows how far back
    /// such colliders can be. The pairs are taken in sweep order, first by the earlier one, then by the later.
    /// False, before any pair is taken, when those looked back for do not fit the room made for them: that step
    /// takes the sweep over every collider instead.
    /// </summary>
    private bool SweepChanged(int n, int axis)
    {
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref bool withBody = ref MemoryMarshal.GetArrayDataReference(_withBody);
        ref float keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref float ends = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMax));
        ref int positionOf = ref MemoryMarshal.GetArrayDataReference(_positionOf);
        ref int changed = ref MemoryMarshal.GetArrayDataReference(_changed);
        ref int moverSweep = ref MemoryMarshal.GetArrayDataReference(_moverSweep);
        int count = _changedCount;

        // The reaches stand unless a place written this step changed its own, or gained or lost a body: the
        // farthest reach is then made again from its position on, as far as it comes out different.
        if (!_reachKept) KeepReaches(n, axis);
        else
        {
            for (int c = 0; c < count; c++)
            {
                int slot = Unsafe.Add(ref changed, c);
                bool still = !Unsafe.Add(ref withBody, slot);
                float reach = Unsafe.Add(ref ends, slot * 3 + axis);
                if (still == _reachStill[slot] && (!still || reach == _reachOf[slot])) continue;
                _reachStill[slot] = still;
                _reachOf[slot] = reach;
                RefreshReachesFrom(Unsafe.Add(ref positionOf, slot), n, axis);
            }
        }
        ref float reachUpTo = ref MemoryMarshal.GetArrayDataReference(_reachUpTo);

        // Every collider on a body was written this step.
        int movers = 0;
        for (int c = 0; c < count; c++)
        {
            int slot = Unsafe.Add(ref changed, c);
            if (!Unsafe.Add(ref withBody, slot)) continue;
            int position = Unsafe.Add(ref positionOf, slot);
            int at = movers++;
            while (at > 0 && Unsafe.Add(ref moverSweep, at - 1) > position)
            {
                Unsafe.Add(ref moverSweep, at) = Unsafe.Add(ref moverSweep, at - 1);
                at--;
            }
            Unsafe.Add(ref moverSweep, at) = position;
        }

        // A collider without a body pairs with the movers after it within its reach: found from each mover looking
        // back as far as the farthest reach shows any could come from, then put in sweep order. Only those whose
        // bounds overlap the mover's on every axis are kept: the rest would fail that test later and pair with
        // nothing (pieces falling far below the track overlap it along the sweep axis alone), so they are neither
        // sorted nor tested again.
        var back = _sweepPairs;
        int found = 0;
        for (int m = 0; m < movers; m++)
        {
            int b = Unsafe.Add(ref moverSweep, m);
            float key = Unsafe.Add(ref keys, b);
            int ib = Unsafe.Add(ref order, b);
            for (int a = b - 1; a >= 0 && Unsafe.Add(ref reachUpTo, a) >= key; a--)
            {
                int ia = Unsafe.Add(ref order, a);
                if (Unsafe.Add(ref withBody, ia) || !(key <= Unsafe.Add(ref ends, ia * 3 + axis))) continue;
                if (!BoundsOverlap(ia, ib)) continue;
                if (found == back.Length) return false;
                back[found++] = Pack(a, b);
            }
        }
        // No two are the same, so any sort gives the one order.
        back.AsSpan(0, found).Sort();

        // Then every pair in sweep order, by the earlier one first: a mover's pairs with what follows it within its
        // reach come as a run, after the pairs of every collider before it.
        int next = 0;
        for (int m = 0; m < movers; m++)
        {
            int b = Unsafe.Add(ref moverSweep, m);
            for (; next < found && (int)(back[next] >> 32) < b; next++) TestPacked(back[next]);
            int ib = Unsafe.Add(ref order, b);
            float reach = Unsafe.Add(ref ends, ib * 3 + axis);
            for (int after = b + 1; after < n && Unsafe.Add(ref keys, after) <= reach; after++)
                TestBounds(ib, Unsafe.Add(ref order, after));
        }
        for (; next < found; next++) TestPacked(back[next]);
        return true;
    }

    // Kept only when their bounds overlap (see above): what is left of the bounds test is the sorting into kinds.
    private void TestPacked(long pair) => Classify(_order[(int)(pair >> 32)], _order[(int)(uint)pair]);

    private static long Pack(int first, int second) => ((long)first << 32) | (uint)second;

    /// <summary>
    /// The farthest reach up to each position from <paramref name="from"/> on, after the collider there changed; it
    /// stops where the farthest reach comes out as it stood, since every position after depends only on the one
    /// before it and its own collider (one written this step makes its own pass from its own position).
    /// </summary>
    private void RefreshReachesFrom(int from, int n, int axis)
    {
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref bool withBody = ref MemoryMarshal.GetArrayDataReference(_withBody);
        ref float ends = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMax));
        ref float reachUpTo = ref MemoryMarshal.GetArrayDataReference(_reachUpTo);
        float farthest = from > 0 ? Unsafe.Add(ref reachUpTo, from - 1) : float.NegativeInfinity;
        for (int a = from; a < n; a++)
        {
            int ia = Unsafe.Add(ref order, a);
            float reach = Unsafe.Add(ref ends, ia * 3 + axis);
            if (!Unsafe.Add(ref withBody, ia) && reach > farthest) farthest = reach;
            ref float kept = ref Unsafe.Add(ref reachUpTo, a);
            if (a > from && kept == farthest) return;
            kept = farthest;
        }
    }

    /// <summary>The farthest reach up to each sweep position, and what it was made from.</summary>
    private void KeepReaches(int n, int axis)
    {
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref bool withBody = ref MemoryMarshal.GetArrayDataReference(_withBody);
        ref float ends = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMax));
        var reachUpTo = _reachUpTo;
        var reachStill = _reachStill;
        var reachOf = _reachOf;
        float farthest = float.NegativeInfinity;
        for (int a = 0; a < n; a++)
        {
            int ia = Unsafe.Add(ref order, a);
            bool still = !Unsafe.Add(ref withBody, ia);
            float reach = Unsafe.Add(ref ends, ia * 3 + axis);
            reachStill[ia] = still;
            reachOf[ia] = reach;
            if (still && reach > farthest) farthest = reach;
            reachUpTo[a] = farthest;
        }
        _reachKept = true;
    }
}
