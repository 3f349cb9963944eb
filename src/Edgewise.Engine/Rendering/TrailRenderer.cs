using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A ribbon left behind by a moving object. After <c>LateUpdate</c> each frame it drops samples older than
/// <see cref="time"/> and, while <see cref="emitting"/>, lays a new one once the object has moved
/// <see cref="minVertexDistance"/> from the last. Samples live in a ring buffer of <see cref="maxPoints"/>
/// made when the trail wakes. The desktop draws a ribbon through the points (oldest first) and the live
/// head at the object, coloured and sized by age through <see cref="ColorAt"/> and <see cref="WidthAt"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a sample lives.</summary>
    public float time = 0.5f;

    /// <summary>Width in world units at the head and at the tail.</summary>
    public float startWidth = 0.2f;
    public float endWidth;

    /// <summary>Colour at the head and at the tail (alpha fades the tail out).</summary>
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>World units the object must move before a new sample is laid.</summary>
    public float minVertexDistance = 0.1f;

    public bool emitting = true;

    /// <summary>Capacity of the ring buffer; when it is full the oldest sample gives way.</summary>
    public int maxPoints = DefaultMaxPoints;

    /// <summary>Samples a trail keeps unless its content says otherwise.</summary>
    public const int DefaultMaxPoints = 128;

    // Made with the component, at its scene's load: a trail that wakes first in play (the knife's, at the first
    // move) then finds its buffer there, unless its content asks for another length.
    private TrailPoint[] _points = new TrailPoint[DefaultMaxPoints];
    private int _first;
    private int _count;
    private float _clock;
    private bool _hasLast;
    private Vector3 _lastLaid;

    /// <summary>Game seconds since this trail woke; sample times are on this clock.</summary>
    public float Clock => _clock;

    /// <summary>Samples alive, not counting the head.</summary>
    public int PointCount => _count;

    /// <summary>Sample <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Seconds since sample <paramref name="index"/> was laid.</summary>
    public float GetAge(int index) => _clock - GetPoint(index).Time;

    /// <summary>The ribbon's live end: the object's position while emitting (the desktop joins it to the newest sample).</summary>
    public bool HasHead => emitting && IsActiveAndEnabled;

    public Vector3 HeadPosition => Transform.Position;

    /// <summary>Colour at an age in seconds: <see cref="startColor"/> when new, <see cref="endColor"/> at <see cref="time"/>.</summary>
    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, time > 0 ? age / time : 1f);

    /// <summary>Width in world units at an age in seconds.</summary>
    public float WidthAt(float age) => MathUtil.Lerp(startWidth, endWidth, time > 0 ? age / time : 1f);

    /// <summary>Forgets every sample (after a teleport, say).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasLast = false;
    }

    /// <summary>Ages the samples by <paramref name="dt"/> game seconds and lays a new one if due. The registry calls it after LateUpdate.</summary>
    public void Simulate(float dt)
    {
        EnsureBuffer();
        _clock += dt;
        while (_count > 0 && _clock - _points[_first].Time >= time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var pos = Transform.Position;
        // Measured from the last sample laid, even once it aged out: a trail standing still lays nothing.
        if (_hasLast && Vector3.DistanceSquared(_lastLaid, pos) < minVertexDistance * minVertexDistance) return;
        _hasLast = true;
        _lastLaid = pos;
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        _points[(_first + _count) % _points.Length] = new TrailPoint(pos, _clock);
        _count++;
    }

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        // A trail switched back on starts fresh rather than drawing a streak from where it was hidden.
        Clear();
        Runtime.RenderRegistry.Track(this, true);
    }

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);

    private void EnsureBuffer()
    {
        int capacity = Math.Max(2, maxPoints);
        if (_points.Length == capacity) return;
        _points = new TrailPoint[capacity];
        Clear();
    }
}
