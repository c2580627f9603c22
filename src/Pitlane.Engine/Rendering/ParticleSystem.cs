namespace Pitlane.Engine.Rendering;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;

/// <summary>
/// Simple CPU particles (sparks, smoke, confetti): emitted from the object's position, moved by
/// their velocity and gravity, drawn by the host as small bright quads. Fixed capacity, no
/// allocation while running.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    /// <summary>Emission can be switched off while the system keeps playing out its live particles.</summary>
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second while playing.</summary>
        public float rateOverTime = 40f;
    }

    public readonly EmissionModule emission = new();

    public int maxParticles = 200;
    public float duration = 0.5f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int burstCount = 20;
    public float startLifetime = 0.6f;
    public float startSpeed = 6f;
    public float startSize = 0.08f;
    public float spreadDegrees = 60f;
    public float gravityModifier = 1f;
    public Color startColor = new(1f, 0.8f, 0.3f);
    public Color endColor = new(1f, 0.3f, 0f, 0f);
    /// <summary>Emit in world space (sparks stay where they fell) or follow the object.</summary>
    public bool worldSpace = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _playTime, _emitDebt;
    private bool _playing;

    public bool isPlaying => _playing || _count > 0;
    public bool isEmitting => _playing && emission.enabled;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    protected override void Awake()
    {
        _particles = new Particle[Math.Max(1, maxParticles)];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_particles.Length != Math.Max(1, maxParticles))
        {
            // The live particles go with the old buffer: keeping their count would read past a smaller one.
            _particles = new Particle[Math.Max(1, maxParticles)];
            _count = 0;
        }
        _playing = true;
        _playTime = 0f;
        if (emission.enabled) Emit(burstCount);
    }

    /// <summary>Takes over another system's settings (not its live particles): how copies of an effect are made.</summary>
    public void CopySettingsFrom(ParticleSystem other)
    {
        ArgumentNullException.ThrowIfNull(other);
        emission.enabled = other.emission.enabled;
        emission.rateOverTime = other.emission.rateOverTime;
        maxParticles = other.maxParticles;
        duration = other.duration;
        loop = other.loop;
        playOnAwake = other.playOnAwake;
        burstCount = other.burstCount;
        startLifetime = other.startLifetime;
        startSpeed = other.startSpeed;
        startSize = other.startSize;
        spreadDegrees = other.spreadDegrees;
        gravityModifier = other.gravityModifier;
        startColor = other.startColor;
        endColor = other.endColor;
        worldSpace = other.worldSpace;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        if (_particles.Length == 0) _particles = new Particle[Math.Max(1, maxParticles)];
        var origin = transform.position;
        var forward = transform.up;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = RandomDirection(forward, spreadDegrees);
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = dir * startSpeed * GameRandom.Range(0.5f, 1f),
                lifetime = startLifetime * GameRandom.Range(0.6f, 1f),
                size = startSize * GameRandom.Range(0.7f, 1.3f),
                color = startColor,
            };
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_playing)
        {
            _playTime += dt;
            if (emission.enabled && loop)
            {
                _emitDebt += emission.rateOverTime * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!loop && _playTime >= duration) _playing = false;
        }
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.color = Color.Lerp(startColor, endColor, p.age / p.lifetime);
        }
    }

    private static Vector3 RandomDirection(Vector3 axis, float spread)
    {
        float yaw = GameRandom.Range(0f, 360f) * Mathf.Deg2Rad;
        float tilt = GameRandom.Range(0f, spread) * Mathf.Deg2Rad;
        var perp = Vector3.Normalize(MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.UnitY) : Vector3.Cross(axis, Vector3.UnitX));
        var perp2 = Vector3.Cross(axis, perp);
        var side = perp * MathF.Cos(yaw) + perp2 * MathF.Sin(yaw);
        return Vector3.Normalize(axis * MathF.Cos(tilt) + side * MathF.Sin(tilt));
    }
}
