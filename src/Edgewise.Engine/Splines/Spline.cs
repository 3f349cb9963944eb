using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Events;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Splines;

/// <summary>
/// A curve through <see cref="nodes"/>, one cubic segment between each pair of neighbours: the segment from
/// node i to node i + 1 leaves towards node i's handle and arrives from the mirror of node i + 1's handle
/// about its position. Everything is measured by arc length in world units from the first node.
/// <para>
/// Locations from <see cref="Sample"/> are in the spline object's local space, exactly as the nodes are
/// written; <see cref="SampleWorld"/> puts them through the object's transform. The track's rules decide
/// which one they want (some add only the object's world position themselves).
/// </para>
/// <para>
/// Beyond the ends the curve continues in a straight line along its end tangent: a sample at -2 lies two
/// units behind the first node, a sample at length + 3 three units past the last one, both with the end's
/// rotation. Things placed past the end of the track thus still line up with it.
/// </para>
/// Sampling reads a distance table that is rebuilt the first time it is needed after the nodes change;
/// with the table in place sampling allocates nothing.
/// </summary>
public sealed partial class Spline : Component
{
    /// <summary>The nodes, in local space. Content writes them; code changes them through <see cref="AddNode(SplineNode)"/> and friends.</summary>
    public List<SplineNode> nodes = new();

    private int _builtVersion = -1;
    private int _builtCount = -1;
    private int _version;
    private float _length;

    /// <summary>Invoked right after the nodes change (appended, set or removed), in the call that changed them.</summary>
    public GameEvent Changed { get; } = new();

    /// <summary>Grows each time the nodes change.</summary>
    public int Version => _version;

    public int NodeCount => nodes.Count;

    /// <summary>Number of cubic segments: one less than the nodes, never below zero.</summary>
    public int SegmentCount => nodes.Count < 2 ? 0 : nodes.Count - 1;

    public IReadOnlyList<SplineNode> Nodes => nodes;

    public SplineNode GetNode(int index) => nodes[index];

    /// <summary>The last node; the finish extension continues the track from it.</summary>
    public SplineNode LastNode => nodes.Count > 0 ? nodes[^1] : throw new InvalidOperationException($"spline on \"{SceneObjectPath}\" has no nodes");

    /// <summary>Total arc length in world units; 0 with fewer than two nodes.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _length;
        }
    }

    /// <summary>Appends a node at the end; the spline grows by one segment. Raises <see cref="Changed"/>.</summary>
    public void AddNode(SplineNode node)
    {
        nodes.Add(node);
        NotifyChanged();
    }

    public void AddNode(Vector3 position, Vector3 direction) => AddNode(new SplineNode(position, direction));

    /// <summary>Replaces node <paramref name="index"/>. Raises <see cref="Changed"/>.</summary>
    public void SetNode(int index, SplineNode node)
    {
        nodes[index] = node;
        NotifyChanged();
    }

    /// <summary>Removes node <paramref name="index"/>. Raises <see cref="Changed"/>.</summary>
    public void RemoveNodeAt(int index)
    {
        nodes.RemoveAt(index);
        NotifyChanged();
    }

    /// <summary>Call after editing <see cref="nodes"/> directly: drops the distance table and raises <see cref="Changed"/>.</summary>
    public void NotifyChanged()
    {
        _version++;
        Changed.Invoke();
    }

    /// <summary>
    /// The sample at <paramref name="distance"/> world units from the start, in the spline object's local space;
    /// the rotation's up leans towards that space's +Y (world up while the track object is not turned).
    /// Outside [0, <see cref="Length"/>] the end tangent carries on in a straight line. Any phase; allocates nothing.
    /// </summary>
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SplineSample Sample(float distance)
    {
        Evaluate(distance, out var location, out var tangent);
        return new SplineSample(location, tangent, MathUtil.LookRotation(tangent, MathUtil.Up), distance);
    }

    /// <summary>
    /// <see cref="Sample"/> put through the spline object's transform: world location, world tangent, and the
    /// rotation looking along that tangent with world up.
    /// </summary>
    public SplineSample SampleWorld(float distance)
    {
        Evaluate(distance, out var location, out var tangent);
        var t = Transform;
        var worldTangent = t.TransformDirection(tangent);
        return new SplineSample(t.TransformPoint(location), worldTangent, MathUtil.LookRotation(worldTangent, MathUtil.Up), distance);
    }

    /// <summary>The location alone, local space; see <see cref="Sample"/>.</summary>
    public Vector3 GetLocation(float distance)
    {
        Evaluate(distance, out var location, out _);
        return location;
    }

    /// <summary>The unit tangent alone, local space; see <see cref="Sample"/>.</summary>
    public Vector3 GetTangent(float distance)
    {
        Evaluate(distance, out _, out var tangent);
        return tangent;
    }

    private string SceneObjectPath => SceneObject?.Transform.Path ?? "(detached)";
}
