using System.Numerics;

namespace Lintas.Platform;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// Simple particles: emitted at <see cref="Rate"/> a second from the object's position within a
/// cone around its up axis, moving at <see cref="Speed"/> under <see cref="Gravity"/>, fading from
/// <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime. Simulated in Update on
/// game time, drawn as camera-facing squares. The pool is fixed, so emitting allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRenderListItem
{
    Particle[] _particles = new Particle[64];
    int _count;
    float _toEmit;
    uint _seed = 0x9E3779B9u;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public bool Emitting { get; set; } = true;
    public float Rate { get; set; } = 10f;
    public float Lifetime { get; set; } = 2f;
    public float Speed { get; set; } = 2f;

    /// <summary>Half angle in degrees of the emission cone around the object's up.</summary>
    public float Spread { get; set; } = 15f;
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    public float Size { get; set; } = 0.3f;
    public ColorRgba StartColor { get; set; } = ColorRgba.White;
    public ColorRgba EndColor { get; set; } = ColorRgba.White.WithAlpha(0);

    /// <summary>Most particles alive at once; older ones are not replaced when it is reached.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == _particles.Length) return;
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    public int ParticleCount => _count;
    public ref readonly Particle GetParticle(int i) => ref _particles[i];

    public ColorRgba ColorOf(in Particle p) => ColorRgba.Lerp(StartColor, EndColor, p.Lifetime > 0 ? p.Age / p.Lifetime : 1f);

    public void Seed(uint seed) => _seed = seed == 0 ? 1u : seed;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float yaw = Next() * MathF.PI * 2f;
            float tilt = Next() * Spread * GameMath.Deg2Rad;
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(yaw), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(yaw));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rot) * Speed,
                Age = 0f,
                Lifetime = Lifetime,
            };
        }
    }

    public void Clear() => _count = 0;

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    internal void Simulate(float dt)
    {
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!Emitting || Rate <= 0f) return;
        _toEmit += Rate * dt;
        int n = (int)_toEmit;
        _toEmit -= n;
        if (n > 0) Emit(n);
    }

    float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    protected internal override void OnEnable() => Engine.RenderWorld.Emitters.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Emitters.Remove(this);
}
