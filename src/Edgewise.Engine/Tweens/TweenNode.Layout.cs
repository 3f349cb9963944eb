using System.Numerics;

namespace Edgewise.Engine.Tweens;

internal sealed partial class TweenNode
{
    // Room for a path of three points at ten steps a segment, so a node's first path builds no new arrays.
    private const int PathRoom = 32;

    // Sequence timeline, kept in start order. Lists keep their capacity through the pool.
    public readonly List<SequenceItem> Items = new();
    /// <summary>Start of the tween added last, where a join lands.</summary>
    public float LastStart;

    // Path: the points as given, and the polyline they resolve to with its running lengths.
    public readonly List<Vector3> Waypoints = new(4);
    public readonly List<Vector3> PathPoints = new(PathRoom);
    public readonly List<float> PathLengths = new(PathRoom);
    public int Subdivisions;

    /// <summary>Puts <paramref name="item"/> on the timeline after every item that starts no later.</summary>
    public void AddItem(SequenceItem item, double end)
    {
        int at = Items.Count;
        while (at > 0 && Items[at - 1].At > item.At) at--;
        Items.Insert(at, item);
        if (end > Duration) Duration = (float)end;
    }

    /// <summary>Builds the polyline of the Catmull-Rom curve from <paramref name="start"/> through every waypoint.</summary>
    private void ResolvePath(Vector3 start)
    {
        PathPoints.Clear();
        PathLengths.Clear();
        int count = Waypoints.Count + 1;
        int steps = Math.Max(1, Subdivisions);
        PathPoints.Add(start);
        for (int seg = 0; seg < count - 1; seg++)
        {
            var p1 = Control(start, seg);
            var p2 = Control(start, seg + 1);
            // Past either end the curve leans on a mirrored point, so it leaves and arrives heading along its ends.
            var p0 = seg > 0 ? Control(start, seg - 1) : 2f * p1 - p2;
            var p3 = seg + 2 < count ? Control(start, seg + 2) : 2f * p2 - p1;
            for (int k = 1; k <= steps; k++)
                PathPoints.Add(k == steps ? p2 : TweenMath.CatmullRom(p0, p1, p2, p3, k / (float)steps));
        }
        float total = 0f;
        PathLengths.Add(0f);
        for (int i = 1; i < PathPoints.Count; i++)
        {
            total += Vector3.Distance(PathPoints[i - 1], PathPoints[i]);
            PathLengths.Add(total);
        }
    }

    private Vector3 Control(Vector3 start, int index) =>
        index == 0 ? start : Relative ? start + Waypoints[index - 1] : Waypoints[index - 1];

    /// <summary>The point at <paramref name="e"/> of the path's length: even speed along the whole path.</summary>
    private Vector3 PathAt(float e)
    {
        int last = PathPoints.Count - 1;
        if (last <= 0) return PathPoints[0];
        float total = PathLengths[last];
        if (e <= 0f || total <= 0f) return e >= 1f ? PathPoints[last] : PathPoints[0];
        if (e >= 1f) return PathPoints[last];
        float d = e * total;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (PathLengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float len = PathLengths[hi] - PathLengths[lo];
        float f = len > 0f ? (d - PathLengths[lo]) / len : 0f;
        return Vector3.Lerp(PathPoints[lo], PathPoints[hi], f);
    }
}
