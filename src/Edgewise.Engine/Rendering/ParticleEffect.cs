using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A particle effect simulated here and drawn by the desktop as camera-facing billboards. Particles live in
/// an array of <see cref="maxParticles"/> made when the effect wakes; each frame, after <c>LateUpdate</c>,
/// they age, fall and fade, and new ones are born by rate over time and by bursts, with variation from the
/// shared random generator. <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> drive the child
/// effects below this object too unless told not to. An effect has finished once it stops emitting (by
/// <see cref="Stop"/> or at the end of a non-looping <see cref="duration"/>) and its last particle dies:
/// <see cref="IsPlaying"/> turns false, <see cref="Finished"/> is raised and <see cref="stopAction"/> runs.
/// </summary>
public sealed class ParticleEffect : Component, IContentLoaded
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool looping = true;

    /// <summary>Plays each time the object becomes active (a pooled effect plays when taken).</summary>
    public bool playOnAwake = true;

    /// <summary>Ranges (min, max) drawn per particle: lifetime in seconds, speed in world units per second, size in world units.</summary>
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(5f, 5f);
    public Vector2 startSize = new(0.2f, 0.2f);

    /// <summary>Size factor at birth (x) and at death (y), linear between.</summary>
    public Vector2 sizeOverLifetime = new(1f, 1f);

    /// <summary>Colour at birth and at death, linear between.</summary>
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>Share of world gravity (9.81 world units per second squared, down) the particles feel.</summary>
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Shape radius in world units, and the cone's half angle in degrees.</summary>
    public float radius = 1f;
    public float angle = 25f;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public ParticleStopAction stopAction = ParticleStopAction.None;

    /// <summary>Optional picture for the billboards (a soft dot when null), drawn additively unless <see cref="additive"/> is off.</summary>
    public Sprite? texture;
    public bool additive = true;

    public const float Gravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _freshCycle;
    private float _time;
    private float _emitDebt;
    private readonly List<ParticleEffect> _family = new();

    /// <summary>Raised once when the effect has finished, before its stop action; subscribe once, not per frame.</summary>
    public event Action<ParticleEffect>? Finished;

    /// <summary>True from <see cref="Play"/> until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>True when particles are alive or the effect is emitting.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>The live particles, in no particular order; valid until the next frame's simulation.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public Vector3 GetWorldPosition(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.position : Transform.TransformPoint(p.position);

    /// <summary>Starts emitting from the top of a cycle; an effect already emitting goes on as it is. Live particles are kept.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (!withChildren) return;
        GatherChildren();
        for (int i = 0; i < _family.Count; i++) _family[i].PlaySelf();
        _family.Clear();
    }

    /// <summary>Stops emitting; the particles alive finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (!withChildren) return;
        GatherChildren();
        for (int i = 0; i < _family.Count; i++) _family[i].StopSelf(clear);
        _family.Clear();
    }

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!withChildren) return;
        GatherChildren();
        for (int i = 0; i < _family.Count; i++) _family[i]._count = 0;
        _family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now (fewer when the array is full).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances the effect by <paramref name="dt"/> game seconds. The registry calls it after LateUpdate.</summary>
    public void Simulate(float dt)
    {
        EnsureBuffer();
        Age(dt);
        if (_emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    protected internal override void Awake()
    {
        EnsureBuffer();
        ReserveFamily();
    }

    // An effect that starts switched off (the knife's fever fire) wakes only when first shown; its buffer and the
    // room for its family are made with the level all the same, so showing it mid-run allocates nothing.
    void IContentLoaded.OnContentLoaded()
    {
        EnsureBuffer();
        ReserveFamily();
    }

    // Play, Stop and Clear gather the effects below into this list, in play: its room is made up front.
    private void ReserveFamily()
    {
        GatherChildren();
        _family.Clear();
    }

    protected internal override void OnEnable()
    {
        Runtime.RenderRegistry.Track(this, true);
        if (playOnAwake && !_emitting) PlaySelf();
    }

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);

    private void PlaySelf()
    {
        if (_emitting) return;
        _emitting = true;
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _freshCycle = true;
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    private void GatherChildren()
    {
        _family.Clear();
        SceneObject.GetComponentsInChildren(_family, includeInactive: true);
        _family.Remove(this);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var g = gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            Tint(ref p);
            i++;
        }
    }

    private void Tint(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.size = p.startSize * MathUtil.LerpUnclamped(sizeOverLifetime.X, sizeOverLifetime.Y, t);
        p.color = Color.Lerp(startColor, endColor, t);
    }

    /// <summary>Moves the cycle clock on, emitting by rate and firing the bursts whose moment it passes.</summary>
    private void Advance(float dt)
    {
        float cycle = duration > 0 ? duration : 1e-3f;
        float left = dt;
        // A long frame may cross several cycle ends; each crossing fires that cycle's remaining bursts.
        while (true)
        {
            float from = _time;
            float step = MathF.Min(left, cycle - from);
            float to = from + step;
            EmitByRate(step);
            FireBursts(from, to, includeFrom: _freshCycle);
            _freshCycle = false;
            _time = to;
            left -= step;
            if (to < cycle) break;
            if (!looping)
            {
                _emitting = false;
                break;
            }
            _time = 0f;
            _freshCycle = true;
            if (left <= 0f) break;
        }
    }

    private void EmitByRate(float seconds)
    {
        if (rateOverTime <= 0f || seconds <= 0f) return;
        _emitDebt += rateOverTime * seconds;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    private void FireBursts(float from, float to, bool includeFrom)
    {
        for (int b = 0; b < bursts.Length; b++)
        {
            float t = bursts[b].time;
            if ((t > from || (includeFrom && t >= from)) && t <= to) Emit(bursts[b].count);
        }
    }

    private void Spawn()
    {
        Vector3 dir;
        Vector3 pos;
        if (shape == ParticleShape.Cone)
        {
            float spin = SharedRandom.Range(0f, MathF.Tau);
            float reach = MathF.Sqrt(SharedRandom.Value);
            var radial = new Vector3(MathF.Cos(spin), MathF.Sin(spin), 0f);
            pos = radial * (radius * reach);
            float spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathF.PI / 180f) * reach;
            dir = Vector3.Normalize(radial * spread + MathUtil.Forward);
        }
        else
        {
            float z = SharedRandom.Range(-1f, 1f);
            if (shape == ParticleShape.Hemisphere) z = MathF.Abs(z);
            float spin = SharedRandom.Range(0f, MathF.Tau);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            dir = new Vector3(ring * MathF.Cos(spin), ring * MathF.Sin(spin), z);
            pos = dir * (radius * MathF.Cbrt(SharedRandom.Value));
        }
        float speed = SharedRandom.Range(startSpeed.X, startSpeed.Y);
        var p = new Particle
        {
            lifetime = SharedRandom.Range(startLifetime.X, startLifetime.Y),
            startSize = SharedRandom.Range(startSize.X, startSize.Y),
        };
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = Transform.TransformPoint(pos);
            p.velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        Tint(ref p);
        _particles[_count++] = p;
    }

    private void Finish()
    {
        _playing = false;
        Finished?.Invoke(this);
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                SceneObject.Destroy(SceneObject);
                break;
            case ParticleStopAction.ReturnToPool:
                if (!Runtime.Pools.Return(SceneObject)) SceneObject.SetActive(false);
                break;
        }
    }

    private void EnsureBuffer()
    {
        int capacity = Math.Max(1, maxParticles);
        if (_particles.Length == capacity) return;
        var old = _particles;
        _particles = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(old, _particles, _count);
    }
}
