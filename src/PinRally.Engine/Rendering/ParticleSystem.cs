using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Emits short-lived sprites from its object: a burst at start and a steady rate, for a duration (looping or
/// not) after a start delay; each particle flies at the start speed within a cone, falls by the gravity
/// modifier, shrinks or grows toward its end size and fades toward its end colour. Simulated headless too.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
    }

    private readonly List<Particle> _particles = new();
    private Random _random = new(1);
    private float _emitCarry;
    private bool _burstDone;

    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public float startDelay { get; set; }
    public float startLifetime { get; set; } = 0.6f;
    public float startSpeed { get; set; } = 2f;
    public float startSize { get; set; } = 0.1f;
    public float endSize { get; set; } = 0.02f;
    public Vector4 startColor { get; set; } = Vector4.One;
    public Vector4 endColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 20f;
    /// <summary>Particles emitted at once when emission starts.</summary>
    public int burstCount { get; set; }
    public int maxParticles { get; set; } = 200;
    public float gravityModifier { get; set; }
    /// <summary>Radius of the sphere particles start in.</summary>
    public float shapeRadius { get; set; } = 0.05f;
    /// <summary>Half-angle in degrees of the cone (around the object's up axis) particles fly in; 180 is every way.</summary>
    public float shapeAngle { get; set; } = 180f;
    public bool playOnAwake { get; set; } = true;
    /// <summary>How the particles are drawn (colour tint, render queue).</summary>
    public Material material { get; set; } = new("Particle", Vector4.One) { lit = false, renderQueue = 3000 };

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && time >= startDelay && (loop || time < startDelay + duration);
    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float time { get; private set; }
    public int particleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    public void SetSeed(int seed) => _random = new Random(seed);

    public override void Start()
    {
        if (playOnAwake && !isPlaying) Play(false);
    }

    /// <summary>Starts from the beginning (and the child systems too, with <paramref name="withChildren"/>).</summary>
    public void Play(bool withChildren = true)
    {
        isPlaying = true;
        time = 0f;
        _emitCarry = 0f;
        _burstDone = false;
        if (withChildren) foreach (var c in gameObject.GetComponentsInChildren<ParticleSystem>(true)) if (c != this) c.Play(false);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        isPlaying = false;
        if (clear) _particles.Clear();
        if (withChildren) foreach (var c in gameObject.GetComponentsInChildren<ParticleSystem>(true)) if (c != this) c.Stop(false, clear);
    }

    public void Clear() => _particles.Clear();

    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
        if (!isPlaying) return;
        float before = time;
        time += dt;
        if (!isEmitting) return;
        if (!_burstDone)
        {
            _burstDone = true;
            for (int i = 0; i < burstCount; i++) Emit();
        }
        float active = MathF.Min(time - MathF.Max(before, startDelay), dt);
        _emitCarry += emissionRate * MathF.Max(active, 0f);
        while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
    }

    private void Emit()
    {
        if (_particles.Count >= maxParticles) return;
        Vector3 dir = RandomDirection();
        Vector3 start = transform.position + RandomInSphere() * shapeRadius;
        _particles.Add(new Particle
        {
            position = start,
            velocity = Vector3.Transform(dir, transform.rotation) * startSpeed * (0.6f + 0.4f * (float)_random.NextDouble()),
            lifetime = startLifetime * (0.7f + 0.3f * (float)_random.NextDouble()),
            size = startSize,
        });
    }

    private Vector3 RandomDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float z = cosMax + (1f - cosMax) * (float)_random.NextDouble();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = (float)_random.NextDouble() * MathF.Tau;
        // The cone opens around the object's up axis.
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A particle's size and colour now (for drawing).</summary>
    public (float Size, Vector4 Color) Look(in Particle p)
    {
        float k = p.lifetime <= 0f ? 1f : Math.Clamp(p.age / p.lifetime, 0f, 1f);
        return (startSize + (endSize - startSize) * k, Vector4.Lerp(startColor, endColor, k) * material.color);
    }

    public override void Update() => Simulate(Time.deltaTime);
}
