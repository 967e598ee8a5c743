using System.Numerics;

namespace Pelloran.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Cone }
public enum SimulationSpace { Local, World }

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>A burst of particles at a time of each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits and moves particles in the animation slot, with or without a window. Playing lasts while
/// it emits or particles live; <see cref="Stopped"/> is raised once per play when both are over.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Most particles one system holds; emission beyond it is dropped.</summary>
    public const int MaxParticleCap = 256;
    private const float Gravity = 9.81f;

    // Grown as particles are emitted, up to the cap: most effects live a second with a few dozen particles, and
    // a full buffer for each copy of an effect was most of what a hammer blow allocated.
    private Particle[] _particles = Array.Empty<Particle>();
    private readonly List<ParticleBurst> _bursts = new();
    private int _count;
    private int _maxParticles = MaxParticleCap;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing, _emitting, _stoppedPending;
    // Seeded in creation order within the run, so a run's sparks repeat whatever else the process runs.
    private Random _random = new(EngineHost.Of("ParticleSystem").NextParticleSeed());

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Plays each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of 9.81 u/s² of downward pull.</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Radius of the sphere and of the cone's base.</summary>
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees, around the object's +z.</summary>
    public float ConeAngle { get; set; } = 25f;
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    /// <summary>Runs on unscaled time when set.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Drawn colour and texture of each particle (times its own colour).</summary>
    public Material Material { get; set; } = new("Particle") { Unlit = true, Transparent = true };

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, MaxParticleCap);
    }

    /// <summary>Bursts of each cycle, by time.</summary>
    public IList<ParticleBurst> Bursts => _bursts;

    /// <summary>Raised once per play when emission is over and the last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>True from Play until emission is over and no particle is left.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Reseeds the random source, for repeatable effects.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts emitting a new cycle; a system already emitting goes on unchanged.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _stoppedPending = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Ends emission; live particles finish unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, outside the cycle.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
        if (_count > 0 && !_playing) { _playing = true; _stoppedPending = true; }
    }

    protected override void OnEnable()
    {
        RenderWorld.Of(EngineHost.Current!).Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => RenderWorld.Of(EngineHost.Current!).Remove(this);

    /// <summary>One simulation step (animation slot).</summary>
    internal void Simulate()
    {
        if (!_playing) return;
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (_emitting) Emit(dt);
        Age(dt);
        if (_emitting || _count > 0) return;
        _playing = false;
        if (!_stoppedPending) return;
        _stoppedPending = false;
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Stopped of {this}"); }
    }

    private void Emit(float dt)
    {
        var end = _cycleTime + dt;
        if (Duration > 0)
        {
            // Several cycles can end in one long frame; each fires its bursts.
            while (end >= Duration)
            {
                EmitSpan(_cycleTime, Duration);
                end -= Duration;
                _cycleTime = 0;
                _nextBurst = 0;
                if (!Loop) { _emitting = false; return; }
            }
        }
        EmitSpan(_cycleTime, end);
        _cycleTime = end;
    }

    private void EmitSpan(float from, float to)
    {
        for (; _nextBurst < _bursts.Count; _nextBurst++)
        {
            var b = SortedBurst(_nextBurst);
            if (b.Time > to || (b.Time == to && to < Duration)) break;
            for (var i = 0; i < b.Count; i++) Spawn();
        }
        _emitDebt += EmissionRate * (to - from);
        while (_emitDebt >= 1f) { _emitDebt -= 1f; Spawn(); }
    }

    private ParticleBurst SortedBurst(int index)
    {
        if (index == 0) _bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        return _bursts[index];
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticleCap, Math.Max(16, _particles.Length * 2)));
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * MathF.Cbrt(_random.NextSingle());
                break;
            case ParticleShape.Cone:
            {
                var a = ConeAngle * Rotations.Deg2Rad;
                var phi = _random.NextSingle() * MathF.PI * 2;
                var r = MathF.Sqrt(_random.NextSingle());
                var offset = new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0);
                pos = offset * ShapeRadius;
                // Directions spread from the axis in proportion to how far out the particle starts.
                dir = Vector3.Normalize(new Vector3(offset.X * MathF.Sin(a), offset.Y * MathF.Sin(a), MathF.Cos(a * r)));
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
        }
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Pick(_random),
            Size = StartSize.Pick(_random),
            Color = StartColor.Pick(_random),
            Lifetime = MathF.Max(StartLifetime.Pick(_random), 1e-4f),
        };
    }

    private Vector3 RandomUnit()
    {
        var z = _random.NextSingle() * 2 - 1;
        var phi = _random.NextSingle() * MathF.PI * 2;
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>World bounds of the live particles (the object's position when none).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var m = Transform.LocalToWorldMatrix;
            for (var i = 0; i < _count; i++)
            {
                var p = SimulationSpace == SimulationSpace.World ? _particles[i].Position : Vector3.Transform(_particles[i].Position, m);
                var h = new Vector3(_particles[i].Size * 0.5f);
                min = Vector3.Min(min, p - h); max = Vector3.Max(max, p + h);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
