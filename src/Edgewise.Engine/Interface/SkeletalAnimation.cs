using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>
/// A small skeletal 2D animation player for interface pieces (a tapping finger, a merge burst): named clips
/// of keyed position, turn, scale and opacity of the object's parts, started by name on a track. Tracks
/// apply in index order, so a higher track wins where two move the same property. A clip that ends holds its
/// last pose. Advances once per frame with the tweens, in game seconds times <see cref="timeScale"/>.
/// </summary>
public sealed class SkeletalAnimation : Component, IContentLoaded
{
    public List<SkeletalClip> animations = new();

    /// <summary>Clip started on track 0 when the component starts; empty starts nothing.</summary>
    public string startAnimation = "";
    public bool startLoop = true;
    public float timeScale = 1f;

    /// <summary>
    /// Invoked with the clip's name each time a clip reaches its end: once for a clip that does not loop, at
    /// every turn for one that does. Runs inside the frame's animation step.
    /// </summary>
    public GameEvent<string> onComplete = new();

    private sealed class Track
    {
        public int Clip = -1;
        public float Time;
        public bool Loop;
        public bool Playing;
    }

    private struct Binding
    {
        public Transform Target;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public Vector3 RestPosition;
        public Vector3 RestScale;
        public Quaternion RestRotation;
        public float RestOpacity;
    }

    private readonly List<Track> _tracks = new();
    private Binding[][] _bindings = Array.Empty<Binding[]>();
    private bool _bound;
    private bool _registered;

    void IContentLoaded.OnContentLoaded()
    {
        for (int c = 0; c < animations.Count; c++)
        {
            var clip = animations[c];
            if (string.IsNullOrEmpty(clip.name)) throw new ContentProblem($"animation {c} has no name");
            for (int o = 0; o < c; o++)
                if (animations[o].name == clip.name) throw new ContentProblem($"two animations are named \"{clip.name}\"");
            foreach (var line in clip.timelines)
            {
                if (Resolve(line.target) == null)
                    throw new ContentProblem($"animation \"{clip.name}\" moves \"{line.target}\", which is not below \"{Transform.Path}\"");
                for (int k = 1; k < line.keys.Count; k++)
                    if (line.keys[k].time < line.keys[k - 1].time)
                        throw new ContentProblem($"animation \"{clip.name}\": keys of \"{line.target}\" {line.property} are not in time order");
            }
        }
    }

    protected internal override void OnEnable()
    {
        Runtime.InterfaceSystem.Register(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        Runtime.InterfaceSystem.Unregister(this);
        _registered = false;
    }

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(startAnimation)) SetAnimation(0, startAnimation, startLoop);
    }

    /// <summary>Starts clip <paramref name="name"/> from its beginning on <paramref name="track"/>, replacing what played there; the first pose shows at once.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), "tracks start at 0");
        int clip = IndexOf(name);
        if (clip < 0) throw new ArgumentException($"\"{Transform.Path}\" has no animation \"{name}\"", nameof(name));
        Bind();
        while (_tracks.Count <= track) _tracks.Add(new Track());
        var t = _tracks[track];
        t.Clip = clip;
        t.Time = 0f;
        t.Loop = loop;
        t.Playing = true;
        Apply(clip, 0f);
    }

    /// <summary>Stops <paramref name="track"/>; the parts keep the pose they have.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        _tracks[track].Clip = -1;
        _tracks[track].Playing = false;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>The clip on <paramref name="track"/> (playing, or finished and holding its last pose), or null.</summary>
    public string? GetCurrent(int track) =>
        track >= 0 && track < _tracks.Count && _tracks[track].Clip >= 0 ? animations[_tracks[track].Clip].name : null;

    /// <summary>True while a clip plays on <paramref name="track"/> (a looping one never stops by itself).</summary>
    public bool IsPlaying(int track) => track >= 0 && track < _tracks.Count && _tracks[track].Playing;

    /// <summary>Seconds into the clip on <paramref name="track"/>.</summary>
    public float TrackTime(int track) => track >= 0 && track < _tracks.Count ? _tracks[track].Time : 0f;

    public bool HasAnimation(string name) => IndexOf(name) >= 0;

    /// <summary>Puts every part back in the pose it had before the first clip played.</summary>
    public void SetToRestPose()
    {
        Bind();
        foreach (var clip in _bindings)
            foreach (var b in clip)
            {
                b.Target.LocalPosition = b.RestPosition;
                b.Target.LocalScale = b.RestScale;
                b.Target.LocalRotation = b.RestRotation;
                SetOpacity(b, b.RestOpacity);
            }
    }

    internal void Advance(float dt)
    {
        float step = dt * timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (!t.Playing) continue;
            var clip = animations[t.Clip];
            float length = clip.Length;
            t.Time += step;
            if (t.Loop && length > 0f)
            {
                while (t.Time >= length && t.Playing)
                {
                    t.Time -= length;
                    onComplete.Invoke(clip.name);
                    if (_tracks[i] != t || t.Clip < 0 || animations[t.Clip] != clip) break;
                }
                if (t.Playing && t.Clip >= 0) Apply(t.Clip, t.Time);
            }
            else if (t.Time >= length)
            {
                t.Time = length;
                t.Playing = false;
                Apply(t.Clip, length);
                int clipIndex = t.Clip;
                onComplete.Invoke(clip.name);
                // A listener may have started another clip on this track; that one keeps going.
                if (t.Clip == clipIndex && !t.Playing) continue;
            }
            else Apply(t.Clip, t.Time);
        }
    }

    private void Apply(int clipIndex, float time)
    {
        var clip = animations[clipIndex];
        var bindings = _bindings[clipIndex];
        for (int i = 0; i < clip.timelines.Count; i++)
        {
            var line = clip.timelines[i];
            var b = bindings[i];
            if (b.Target.SceneObject.IsDestroyed) continue;
            float v = line.Sample(time);
            var tr = b.Target;
            switch (line.property)
            {
                case SkeletalProperty.PositionX:
                {
                    var p = tr.LocalPosition;
                    tr.LocalPosition = new Vector3(b.RestPosition.X + v, p.Y, p.Z);
                    break;
                }
                case SkeletalProperty.PositionY:
                {
                    var p = tr.LocalPosition;
                    tr.LocalPosition = new Vector3(p.X, b.RestPosition.Y + v, p.Z);
                    break;
                }
                case SkeletalProperty.Rotation:
                    tr.LocalRotation = b.RestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * (MathF.PI / 180f));
                    break;
                case SkeletalProperty.Scale:
                    tr.LocalScale = new Vector3(b.RestScale.X * v, b.RestScale.Y * v, b.RestScale.Z);
                    break;
                case SkeletalProperty.ScaleX:
                {
                    var s = tr.LocalScale;
                    tr.LocalScale = new Vector3(b.RestScale.X * v, s.Y, s.Z);
                    break;
                }
                case SkeletalProperty.ScaleY:
                {
                    var s = tr.LocalScale;
                    tr.LocalScale = new Vector3(s.X, b.RestScale.Y * v, s.Z);
                    break;
                }
                case SkeletalProperty.Opacity:
                    SetOpacity(b, v);
                    break;
            }
        }
    }

    private static void SetOpacity(in Binding b, float v)
    {
        if (b.Group != null) b.Group.alpha = v;
        else if (b.Graphic != null) b.Graphic.Opacity = v;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < animations.Count; i++)
            if (animations[i].name == name) return i;
        return -1;
    }

    private Transform? Resolve(string path) =>
        string.IsNullOrEmpty(path) || path == "." ? Transform : Transform.Find(path);

    // The rest pose is taken once, the first time a clip plays: by then every part has woken and been laid out.
    private void Bind()
    {
        if (_bound && _bindings.Length == animations.Count) return;
        var result = new Binding[animations.Count][];
        for (int c = 0; c < animations.Count; c++)
        {
            var lines = animations[c].timelines;
            result[c] = new Binding[lines.Count];
            for (int i = 0; i < lines.Count; i++)
            {
                var target = Resolve(lines[i].target)
                             ?? throw new InvalidOperationException($"animation \"{animations[c].name}\" moves \"{lines[i].target}\", which is not below \"{Transform.Path}\"");
                var graphic = target.SceneObject.GetComponent<Graphic>();
                var group = target.SceneObject.GetComponent<CanvasGroup>();
                result[c][i] = new Binding
                {
                    Target = target,
                    Graphic = graphic,
                    Group = group,
                    RestPosition = target.LocalPosition,
                    RestScale = target.LocalScale,
                    RestRotation = target.LocalRotation,
                    RestOpacity = group?.alpha ?? graphic?.Opacity ?? 1f,
                };
            }
        }
        _bindings = result;
        _bound = true;
    }
}
