using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Edgewise.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bounds grow by this much so that the small pushes of the contact pass do not lose a pair.
    private const float BroadMargin = 0.02f;

    // Per step, indexed like _step: the colliders of this step, their swept bounds, and the sort keys.
    private Collider[] _step = new Collider[64];
    private int _stepCount;
    private Vector3[] _broadMin = new Vector3[64];
    private Vector3[] _broadMax = new Vector3[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    // Whether the collider rides on a body this step: two without one never pair, so the sweep skips them
    // before looking any further (most overlaps are the track's own boxes touching each other).
    private bool[] _withBody = new bool[64];
    // The sweep positions of the colliders with a body, ascending: a collider without one only looks at these.
    private int[] _moverPositions = new int[64];
    // Per sweep position of the last step: whether its key equals the one before it.
    private bool[] _tiedWithPrevious = new bool[64];
    // Per place in the step: the box there was still last step and watches its transform (BoxCollider.WatchStill),
    // so its body, volume and broad bounds stand in the arrays as that step left them, unless its centre or size
    // changed. Good only while every collider keeps its place in the list: a collider coming or going moves them.
    private bool[] _watchedStill = new bool[64];
    private bool _slotsMoved = true;

    private readonly List<ColliderPair> _contactPairs = new();
    private readonly List<ColliderPair> _triggerCandidates = new();

    /// <summary>Takes this step's snapshot: every collider's world volume, its body, and bounds that cover its motion.</summary>
    private void Gather()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StepColliders.Clear();
        int n = _colliders.Count;
        // Made when the colliders register (while a level loads); only a step that meets more than that grows here.
        MakeStepRoom();
        var watchedStill = _watchedStill;
        _slotsAsLastStep = !_slotsMoved;
        if (_slotsMoved)
        {
            CollectionsMarshal.AsSpan(_colliders).CopyTo(_step);
            // Colliders gone since the last step are not held on to.
            if (_stepCount > n) Array.Clear(_step, n, _stepCount - n);
            Array.Clear(watchedStill);
            _slotsMoved = false;
        }
        _stepCount = n;
        var margin = new Vector3(BroadMargin);
        var step = _step;
        var broadMin = _broadMin;
        var broadMax = _broadMax;
        var withBody = _withBody;
        var changed = _changed;
        int changedCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = step[i];
            // The same box in the same place, its transform unmoved since: everything this step would write for
            // it stands as the last step wrote it.
            if (watchedStill[i] && Unsafe.As<BoxCollider>(c).StillAsWatched()) continue;
            changed[changedCount++] = i;
            if (c is BoxCollider box && box.StillAsLastStep())
            {
                c.StepBody = null;
                withBody[i] = false;
                broadMin[i] = c.StillBroadMin;
                broadMax[i] = c.StillBroadMax;
                watchedStill[i] = box.WatchStill();
                continue;
            }
            watchedStill[i] = false;
            GatherOne(c, i, margin);
        }
        _changedCount = changedCount;
    }

    /// <summary>Everything but the still box's quick look: the body, the volume and the broad bounds of one collider.</summary>
    private void GatherOne(Collider c, int i, Vector3 margin)
    {
        var body = c.AttachedRigidbody;
        if (body != null && body.World != this) body = null;
        c.StepBody = body;
        _withBody[i] = body != null;
        if (body == null)
        {
            if (!c.RefreshStillShape())
            {
                c.StillBroadMin = c.Shape.Min - margin;
                c.StillBroadMax = c.Shape.Max + margin;
            }
            _broadMin[i] = c.StillBroadMin;
            _broadMax[i] = c.StillBroadMax;
            return;
        }
        c.RefreshCarriedShape();
        var min = c.Shape.Min;
        var max = c.Shape.Max;
        body.StepColliders.Add(c);
        if (body.StepMoved)
        {
            // Where the volume stood when the step began: only its bounds, for the sweep.
            c.Shape.CarriedBounds(body.StepPosition, body.StartTurnFromEnd, body.StepStartPosition, out var startMin, out var startMax);
            min = Vector3.Min(min, startMin);
            max = Vector3.Max(max, startMax);
        }
        _broadMin[i] = min - margin;
        _broadMax[i] = max + margin;
    }

    /// <summary>Sweep and prune along the axis on which the colliders spread most, then sorts each overlap into its kind.</summary>
    private void FindPairs()
    {
        _contactPairs.Clear();
        _triggerCandidates.Clear();
        int n = _stepCount;
        if (n < 2) return;

        int axis = SpreadAxis(n);
        bool kept = KeepLastOrder(n, axis);
        if (!kept && !SortFromLastOrder(n, axis))
        {
            for (int i = 0; i < n; i++)
            {
                _keys[i] = Component(_broadMin[i], axis);
                _order[i] = i;
            }
            // Same input order, same sort: the pairs come out in the same order every run.
            _keys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
            FullSorts++;
            // The kept order leaves the ties marked as it found them; the full sort's are marked here.
            for (int i = 1; i < n; i++) _tiedWithPrevious[i] = _keys[i] == _keys[i - 1];
        }
        if (kept) KeptOrders++;
        else KeepPositions(n);
        _sortedCount = n;
        _sortedAxis = axis;
        // NaN keys sort first: one there means there may be more, and the sweeps that trust rising keys do not hold.
        _keysNaN = float.IsNaN(_keys[0]);

        if (_keysNaN) SweepAll(n, axis);
        else if (!kept || !SweepChanged(n, axis)) SweepFromMovers(n, axis);
        if (KeepFullSweep) KeepFullSweepPairs(n, axis);
    }

    /// <summary>Tests set this to have each step also run the sweep over every collider in reach, for comparison.</summary>
    internal bool KeepFullSweep;

    /// <summary>The last step's pairs (contact ones, then trigger ones) as the step found them and as the full sweep does, and how many were contact pairs.</summary>
    internal (ColliderPair[] Found, ColliderPair[] Full, int Contacts) LastStepPairs { get; private set; } = ([], [], 0);

    private void KeepFullSweepPairs(int n, int axis)
    {
        int contacts = _contactPairs.Count, triggers = _triggerCandidates.Count;
        var found = _contactPairs.Concat(_triggerCandidates).ToArray();
        SweepAll(n, axis);
        var full = _contactPairs.Skip(contacts).Concat(_triggerCandidates.Skip(triggers)).ToArray();
        _contactPairs.RemoveRange(contacts, _contactPairs.Count - contacts);
        _triggerCandidates.RemoveRange(triggers, _triggerCandidates.Count - triggers);
        LastStepPairs = (found, full, contacts);
    }

    /// <summary>Every pair of overlapping bounds along the sweep, in sweep order.</summary>
    private void SweepAll(int n, int axis)
    {
        for (int a = 0; a < n; a++)
        {
            int ia = _order[a];
            float reach = Component(_broadMax[ia], axis);
            bool withBodyA = _withBody[ia];
            for (int b = a + 1; b < n && _keys[b] <= reach; b++)
            {
                int ib = _order[b];
                if (!withBodyA && !_withBody[ib]) continue;
                TestBounds(ia, ib);
            }
        }
    }

    /// <summary>
    /// The pairs <see cref="SweepAll"/> finds, in the same order, with far less looking: a collider without a body
    /// pairs only with those with one, so it runs down the list of those instead of every collider in its reach.
    /// With no key a NaN the keys rise along the sweep, so the bodies' colliders in reach are a run of that list.
    /// </summary>
    private void SweepFromMovers(int n, int axis)
    {
        // Indices below n and sweep positions are within every array (MakeStepRoom): read without bounds checks.
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref bool withBody = ref MemoryMarshal.GetArrayDataReference(_withBody);
        ref float keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref int moverPositions = ref MemoryMarshal.GetArrayDataReference(_moverPositions);
        int movers = 0;
        for (int k = 0; k < n; k++)
            if (Unsafe.Add(ref withBody, Unsafe.Add(ref order, k))) Unsafe.Add(ref moverPositions, movers++) = k;
        if (movers == 0) return;
        // The far ends along the sweep axis, read straight from the bounds.
        ref float ends = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMax));
        int next = 0;
        for (int a = 0; a < n; a++)
        {
            int ia = Unsafe.Add(ref order, a);
            if (Unsafe.Add(ref withBody, ia))
            {
                float moverReach = Unsafe.Add(ref ends, ia * 3 + axis);
                for (int b = a + 1; b < n && Unsafe.Add(ref keys, b) <= moverReach; b++) TestBounds(ia, Unsafe.Add(ref order, b));
                continue;
            }
            while (next < movers && Unsafe.Add(ref moverPositions, next) <= a) next++;
            if (next == movers) break;
            float reach = Unsafe.Add(ref ends, ia * 3 + axis);
            for (int k = next; k < movers; k++)
            {
                int b = Unsafe.Add(ref moverPositions, k);
                if (!(Unsafe.Add(ref keys, b) <= reach)) break;
                TestBounds(ia, Unsafe.Add(ref order, b));
            }
        }
    }

    private void TestBounds(int ia, int ib)
    {
        if (BoundsOverlap(ia, ib)) Classify(ia, ib);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool BoundsOverlap(int ia, int ib)
    {
        var minA = _broadMin[ia];
        var maxA = _broadMax[ia];
        var minB = _broadMin[ib];
        var maxB = _broadMax[ib];
        return !(minA.X > maxB.X || maxA.X < minB.X || minA.Y > maxB.Y || maxA.Y < minB.Y ||
                 minA.Z > maxB.Z || maxA.Z < minB.Z);
    }

    private int _reservedRoom;
    /// <summary>The last step's colliders in sweep order, as indices into that step's collider list.</summary>
    internal int[] LastSweepOrder() => _order.AsSpan(0, _stepCount).ToArray();

    /// <summary>What the full sort makes of the last step's bounds: the order the sweep must match.</summary>
    internal int[] FullSortOfLastStep()
    {
        int n = _stepCount;
        var keys = new float[n];
        var order = new int[n];
        int axis = SpreadAxis(n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = Component(_broadMin[i], axis);
            order[i] = i;
        }
        keys.AsSpan().Sort(order.AsSpan());
        return order;
    }

    /// <summary>Steps that kept the last step's order by looking only at the colliders written in them.</summary>
    internal int KeptOrders { get; private set; }

    /// <summary>Steps whose sweep order came from the full sort rather than from the last step's order.</summary>
    internal int FullSorts { get; private set; }

    private int _sortedCount = -1;
    private int _sortedAxis = -1;

    /// <summary>
    /// Sorts this step's keys starting from last step's order, which is nearly right, since most colliders stand
    /// still. Distinct keys have one sorted order whatever the sort, so this gives exactly what the full sort
    /// gives. Where keys are equal the full sort's order depends on how it runs, and it runs on nothing but the
    /// outcomes of comparing keys: when last step's order still sorts the keys without a single move, with the
    /// equal ones in exactly the same places, every comparison comes out as it did then, so the full sort would
    /// give last step's order again. Otherwise (or when a key is not a number) false sends the step to it. False too
    /// when the order has changed too much to be worth it.
    /// </summary>
    private bool SortFromLastOrder(int n, int axis)
    {
        if (n != _sortedCount || axis != _sortedAxis) return false;
        // Every index below is under n, and n is within every array (MakeStepRoom): read without bounds checks.
        ref float keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref int order = ref MemoryMarshal.GetArrayDataReference(_order);
        ref bool tiedBefore = ref MemoryMarshal.GetArrayDataReference(_tiedWithPrevious);
        ref float starts = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_broadMin));
        // One pass takes the keys in last step's order and sees whether that order still sorts them, where the
        // ties fall and whether they fall where they did; the ties are marked anew on the way.
        bool moved = false, tied = false, tiesMoved = false;
        float previous = float.NegativeInfinity;
        for (int k = 0; k < n; k++)
        {
            float key = Unsafe.Add(ref starts, Unsafe.Add(ref order, k) * 3 + axis);
            if (float.IsNaN(key)) return false;
            Unsafe.Add(ref keys, k) = key;
            if (k == 0) { previous = key; continue; }
            if (key < previous) moved = true;
            bool tie = key == previous;
            tied |= tie;
            ref bool mark = ref Unsafe.Add(ref tiedBefore, k);
            tiesMoved |= tie != mark;
            mark = tie;
            previous = key;
        }
        if (!moved) return !tied || !tiesMoved;
        if (tied) return false;
        int budget = 4 * n;
        for (int i = 1; i < n; i++)
        {
            float key = Unsafe.Add(ref keys, i);
            if (key >= Unsafe.Add(ref keys, i - 1)) continue;
            int item = Unsafe.Add(ref order, i);
            int j = i - 1;
            while (j >= 0 && Unsafe.Add(ref keys, j) > key)
            {
                Unsafe.Add(ref keys, j + 1) = Unsafe.Add(ref keys, j);
                Unsafe.Add(ref order, j + 1) = Unsafe.Add(ref order, j);
                j--;
                if (--budget < 0) return false;
            }
            Unsafe.Add(ref keys, j + 1) = key;
            Unsafe.Add(ref order, j + 1) = item;
        }
        // Sorted, the keys may meet new ties; any sends the step to the full sort, as it did before the sort.
        for (int i = 1; i < n; i++)
            if (Unsafe.Add(ref keys, i) == Unsafe.Add(ref keys, i - 1)) return false;
        return true;
    }

    /// <summary>
    /// Sizes the step's arrays and lists for the most colliders the world has held at once, not just this step's:
    /// a level that switched everything on once while loading (the pieces of its cuts) then finds its room made.
    /// Called as colliders register, so the room is made while a level loads rather than in its first step.
    /// </summary>
    private void MakeStepRoom()
    {
        int room = Math.Max(_colliders.Count, _colliders.Capacity);
        if (_keys.Length < room)
        {
            int size = Math.Max(room, _keys.Length * 2);
            _step = new Collider[size];
            _broadMin = new Vector3[size];
            _broadMax = new Vector3[size];
            _keys = new float[size];
            _order = new int[size];
            _withBody = new bool[size];
            _moverPositions = new int[size];
            _tiedWithPrevious = new bool[size];
            _watchedStill = new bool[size];
            _slotsMoved = true;
            MakeKeptOrderRoom(size);
        }
        // Room for a busy step up front, so that a new peak of pairs does not grow the lists mid-game; grown
        // by doubling, so a level whose collider count creeps up does not reallocate them at every new collider.
        // Lists only grow, so the room made for this many colliders holds until there is room for more.
        if (room != _reservedRoom) ReserveFor(room);
    }

    private void ReserveFor(int room)
    {
        Reserve(_contactPairs, 2 * room);
        Reserve(_triggerCandidates, room);
        Reserve(_solidContacts, 4 * room);
        // The touching trigger pairs and their events likewise: a first step with more touches than any before
        // would otherwise grow them (and the key sets) inside play.
        Reserve(_touching, room);
        Reserve(_touchingNext, room);
        Reserve(_events, 3 * room);
        _touchingKeys.EnsureCapacity(room);
        _touchingNextKeys.EnsureCapacity(room);
        _reservedRoom = room;
    }

    private static void Reserve<T>(List<T> list, int needed)
    {
        if (list.Capacity < needed) list.Capacity = Math.Max(needed, list.Capacity * 2);
    }

    private void Classify(int i, int j)
    {
        var ci = _step[i];
        var cj = _step[j];
        if (ci.SceneObject == cj.SceneObject) return;
        var bi = ci.StepBody;
        var bj = cj.StepBody;
        if (bi == null && bj == null) return;
        if (bi == bj) return;
        if (ci.isTrigger || cj.isTrigger)
        {
            // Lower id first: the pair's key and its report order do not depend on the sort.
            _triggerCandidates.Add(ci.Id < cj.Id ? new ColliderPair(i, j) : new ColliderPair(j, i));
            return;
        }
        bool dynamicI = bi != null && !bi.isKinematic;
        bool dynamicJ = bj != null && !bj.isKinematic;
        if (dynamicI && !dynamicJ) _contactPairs.Add(new ColliderPair(i, j));
        else if (dynamicJ && !dynamicI) _contactPairs.Add(new ColliderPair(j, i));
    }

    /// <summary>The axis along which the centres of this step's bounds spread most.</summary>
    private int SpreadAxis(int n)
    {
        var sum = Vector3.Zero;
        var sumSq = Vector3.Zero;
        // A loop of its own, with no calls in it, keeps the two sums in registers.
        var mins = _broadMin.AsSpan(0, n);
        var maxs = _broadMax.AsSpan(0, n);
        for (int i = 0; i < mins.Length; i++)
        {
            var c = (mins[i] + maxs[i]) * 0.5f;
            sum += c;
            sumSq += c * c;
        }
        return AxisOfSpread(sum, sumSq, n);
    }

    private static int AxisOfSpread(Vector3 sum, Vector3 sumSq, int n)
    {
        var mean = sum / n;
        var spread = sumSq / n - mean * mean;
        if (spread.X >= spread.Y && spread.X >= spread.Z) return 0;
        return spread.Z >= spread.Y ? 2 : 1;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
