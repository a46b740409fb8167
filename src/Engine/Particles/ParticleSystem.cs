using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Particles;

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }

public enum ParticleSystemScalingMode { Hierarchy = 0, Local = 1 }

public enum ParticleSystemShapeType { Point = 0, Sphere = 1, Cone = 2 }

public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }

/// <summary>A number of particles let out at one time of the system's run.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;

    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Lets out particles from a point, a sphere or a cone, moves them in straight lines and ages
/// them, colouring and sizing them over their life. The run lasts <see cref="duration"/> seconds
/// of scaled time and starts again when it loops. Random choices come from the system's own seed,
/// so a restarted run repeats itself. Drawn by the <see cref="ParticleSystemRenderer"/> on the
/// same object as quads that face the camera.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Name of the shipped additive particle shader.</summary>
    public const string AdditiveShaderName = "Particles/Additive";
    /// <summary>Name of the shipped alpha-blended particle shader.</summary>
    public const string AlphaShaderName = "Particles/Alpha Blended";

    private const float StepLength = 1f / 30f;

    static ParticleSystem() => ParticleShaders.Register();

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.White;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Hierarchy;
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    public float shapeRadius = 1f;
    public float shapeAngle = 25f;
    public bool colorOverLifetimeEnabled;
    public Color colorOverLifetimeStart = Color.White;
    public Color colorOverLifetimeEnd = Color.White;
    public bool sizeOverLifetimeEnabled;
    public AnimationCurve sizeOverLifetime = AnimationCurve.Constant(0f, 1f, 1f);
    public int maxParticles = 1000;
    public int randomSeed;
    /// <summary>Multiplies the frame time the system runs on (0 holds it where it is).</summary>
    public float simulationSpeed = 1f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private Random _random = new(0);
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _awakePlayed;

    /// <summary>Seconds into the current run.</summary>
    public float time => _time;

    public int particleCount => _count;

    public bool isPlaying => _playing;

    public bool isEmitting => _playing && _emitting;

    /// <summary>Held by <see cref="Pause"/>: live particles and the run's place kept, nothing moves.</summary>
    public bool isPaused => !_playing && (_emitting || _count > 0);

    /// <summary>The live particles, first <see cref="particleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        if (!GameObject.GetComponent<ParticleSystemRenderer>()) GameObject.AddComponent<ParticleSystemRenderer>();
        Restart();
    }

    protected internal override void OnEnable()
    {
        if (!playOnAwake) return;
        // A pooled effect is switched off and on again between uses: each enable starts its run over.
        if (_awakePlayed) Restart();
        _awakePlayed = true;
        Play(false);
    }

    protected internal override void Update()
    {
        if (_playing) Advance(Engine.Core.Time.DeltaTime * simulationSpeed);
    }

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            if (!ps._emitting)
            {
                if (ps._time >= ps.duration) ps._time = 0f;
                ps._emitting = true;
            }
            ps._playing = true;
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._emitting = false;
            ps._time = 0f;
            ps._emitCarry = 0f;
            ps._random = new Random(ps.randomSeed);
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            {
                ps._count = 0;
                ps._playing = false;
            }
            else if (ps._count == 0)
            {
                ps._playing = false;
            }
        }
    }

    /// <summary>Holds the run where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps._playing = false;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps._count = 0;
    }

    /// <summary>
    /// Runs the system ahead by <paramref name="t"/> seconds at once (from the start when
    /// <paramref name="restart"/>) and leaves it paused there; <see cref="Play"/> goes on from it.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            if (restart) ps.Restart();
            ps._emitting = true;
            float left = MathF.Max(0f, t);
            while (left > 0f)
            {
                float dt = MathF.Min(StepLength, left);
                ps.Advance(dt);
                left -= dt;
            }
            ps._playing = false;
        }
    }

    /// <summary>Whether the system (and its children) still emits or holds live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            if (ps._count > 0 || ps.isEmitting) return true;
        return false;
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(true) : [this];

    private void Restart()
    {
        _random = new Random(randomSeed);
        _count = 0;
        _time = 0f;
        _emitCarry = 0f;
    }

    /// <summary>One step of the run: ages and moves the particles, then lets out the new ones.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.position += p.velocity * dt;
            _particles[w++] = p;
        }
        _count = w;

        if (_emitting)
        {
            float from = _time, to = _time + dt;
            _emitCarry += emissionRate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            foreach (var b in bursts)
                if (b.time >= from && b.time < to || (from == 0f && b.time <= 0f)) n += b.count;
            for (int i = 0; i < n; i++) Emit();
            _time = to;
            if (_time >= duration)
            {
                if (loop)
                {
                    _time -= duration;
                    if (duration <= 0f) _time = 0f;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private float NextFloat() => (float)_random.NextDouble();

    private void Emit()
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleSystemShapeType.Sphere:
                dir = RandomDirection();
                pos = dir * shapeRadius * MathF.Cbrt(NextFloat());
                break;
            case ParticleSystemShapeType.Cone:
            {
                float a = NextFloat() * MathF.Tau;
                float r = shapeRadius * MathF.Sqrt(NextFloat());
                var disc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = disc * r;
                float spread = MathF.Tan(shapeAngle * MathF.PI / 180f);
                var d = new Vector3(0f, 0f, 1f) + disc * (shapeRadius > 0f ? r / shapeRadius : 1f) * spread;
                dir = Vector3.Normalize(d);
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
        }
        var velocity = dir * startSpeed;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = EmitMatrix();
            pos = Vector3.Transform(pos, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            age = 0f,
            lifetime = startLifetime,
            startSize = startSize,
            startColor = startColor,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The system's space to world: the whole hierarchy's scale, or only the object's own.</summary>
    internal Matrix4x4 EmitMatrix()
    {
        var t = Transform;
        if (scalingMode == ParticleSystemScalingMode.Hierarchy) return t.LocalToWorldMatrix;
        return Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        if (!colorOverLifetimeEnabled) return p.startColor;
        float t = Math.Clamp(p.NormalizedAge, 0f, 1f);
        var s = colorOverLifetimeStart;
        var e = colorOverLifetimeEnd;
        var over = new Color(s.R + (e.R - s.R) * t, s.G + (e.G - s.G) * t, s.B + (e.B - s.B) * t, s.A + (e.A - s.A) * t);
        return new Color(p.startColor.R * over.R, p.startColor.G * over.G, p.startColor.B * over.B, p.startColor.A * over.A);
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) =>
        sizeOverLifetimeEnabled ? p.startSize * sizeOverLifetime.Evaluate(Math.Clamp(p.NormalizedAge, 0f, 1f)) : p.startSize;
}
