using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

public enum EmitterShape { Sphere, Hemisphere, Cone }

/// <summary>
/// CPU particles for smoke, sparks, flames and debris, simulated on scaled frame time (so slow motion and
/// pause hold them) in a fixed array: no allocation once running. Emits from its object's position along
/// the shape; particles live in world space. <see cref="PlayOnAwake"/> is on, so a spawned effect plays.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    [NotCloned] Particle[]? particles;
    int alive;
    float emitClock, rateCarry;
    bool emitting;
    uint rng;
    int maxParticles = 500;

    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Keep emitting after <see cref="Duration"/>; otherwise emission stops then.</summary>
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    public float Lifetime { get; set; } = 1f;
    /// <summary>0..1: each particle's lifetime varies by up to this fraction.</summary>
    public float LifetimeVariation { get; set; }
    public float StartSpeed { get; set; } = 5f;
    /// <summary>0..1: each particle's speed varies by up to this fraction.</summary>
    public float SpeedVariation { get; set; }
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiple of the physics world's gravity applied to particles (0: none).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float Drag { get; set; }
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Half-angle of the cone in degrees, around the object's forward axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the emitting sphere, or of the cone's base.</summary>
    public float ShapeRadius { get; set; }
    public Material Material { get; set; } = new();
    public bool Additive { get; set; }
    /// <summary>Destroy the object once emission has ended and the last particle died.</summary>
    public bool DestroyWhenDone { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == maxParticles) return;
            maxParticles = value;
            if (particles != null)
            {
                Array.Resize(ref particles, value);
                alive = Math.Min(alive, value);
            }
            // Sized as it is built, with its scene: an effect first switched on in a fight (a wreck's
            // fire) then makes no buffer there.
            else particles = new Particle[value];
        }
    }

    public bool IsEmitting => emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => emitting || alive > 0;
    public int ParticleCount => alive;
    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? default : particles.AsSpan(0, alive);

    /// <summary>Starts (or restarts) emission from the beginning of the duration.</summary>
    public void Play()
    {
        emitting = true;
        emitClock = 0f;
        rateCarry = 0f;
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, whether or not the emitter is playing.</summary>
    public void Emit(int count)
    {
        if (Owner == null || count <= 0) return;
        EnsureArray();
        var pose = Transform;
        Vector3 origin = pose.Position;
        Quaternion rotation = pose.Rotation;
        for (int i = 0; i < count; i++) Spawn(origin, rotation);
    }

    protected internal override void OnCreate()
    {
        Reseed();
        EnsureArray();
    }

    // Seeded per object so effects repeat run to run without drawing on the game's random numbers.
    void Reseed()
    {
        uint h = 2166136261;
        foreach (char c in Name) h = (h ^ c) * 16777619;
        rng = (h ^ (uint)Engine.Random.Seed * 2654435761u) | 1u;
    }

    // A reused effect starts empty and draws the same particles a new clone would.
    internal override void OnReused(Component template)
    {
        alive = 0;
        emitting = false;
        emitClock = 0f;
        rateCarry = 0f;
        Reseed();
        EnsureArray();
    }

    protected internal override void OnActivate()
    {
        Engine.Effects.Emitters.Add(this);
        if (PlayOnAwake) { alive = 0; Play(); }
    }

    protected internal override void OnDeactivate() => Engine.Effects.Emitters.Remove(this);

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (DestroyWhenDone && !IsAlive) Destroy(Owner);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        EnsureArray();
        var ps = particles!;
        Vector3 gravity = GravityModifier != 0f ? Physics.Gravity * GravityModifier * dt : Vector3.Zero;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        float endScale = EndSizeScale;
        Color c0 = StartColor, c1 = EndColor;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endScale - 1f) * t);
            p.Color = Color.Lerp(c0, c1, t);
        }

        if (!emitting) return;
        float span = dt;
        if (!Looping)
        {
            span = Math.Min(dt, Math.Max(0f, Duration - emitClock));
            emitClock += dt;
            if (emitClock >= Duration) emitting = false;
        }
        else
        {
            emitClock += dt;
            if (Duration > 0f && emitClock >= Duration) emitClock %= Duration;
        }
        rateCarry += Math.Max(0f, Rate) * span;
        int n = (int)rateCarry;
        if (n <= 0) return;
        rateCarry -= n;
        var pose = Transform;
        Vector3 origin = pose.Position;
        Quaternion rotation = pose.Rotation;
        for (int i = 0; i < n; i++) Spawn(origin, rotation);
    }

    void Spawn(Vector3 origin, Quaternion rotation)
    {
        var ps = particles!;
        if (alive >= ps.Length) return;
        Vector3 dir, offset;
        switch (Shape)
        {
            case EmitterShape.Cone:
                {
                    // Uniform over the cone's cap: cos(theta) between cos(angle) and 1.
                    float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
                    float z = 1f - NextFloat() * (1f - cosMax);
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    float phi = NextFloat() * 2f * MathF.PI;
                    dir = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                    float rr = ShapeRadius * MathF.Sqrt(NextFloat());
                    offset = new Vector3(rr * MathF.Cos(phi), rr * MathF.Sin(phi), 0f);
                    break;
                }
            default:
                {
                    dir = RandomDirection();
                    if (Shape == EmitterShape.Hemisphere && dir.Y < 0f) dir.Y = -dir.Y;
                    offset = dir * (ShapeRadius * MathF.Cbrt(NextFloat()));
                    break;
                }
        }
        // Cones open along the object's forward axis, domes along its up axis.
        dir = Vector3.Transform(dir, rotation);
        offset = Vector3.Transform(offset, rotation);
        float speed = StartSpeed * (1f + SpeedVariation * (NextFloat() * 2f - 1f));
        float life = Lifetime * (1f + LifetimeVariation * (NextFloat() * 2f - 1f));
        ps[alive++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * speed,
            Size = StartSize,
            StartSize = StartSize,
            Color = StartColor,
            Age = 0f,
            Lifetime = Math.Max(life, 1e-3f),
        };
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = NextFloat() * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    float NextFloat()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }

    void EnsureArray()
    {
        if (particles == null || particles.Length != maxParticles) particles = new Particle[maxParticles];
    }

    internal override void OnCloned()
    {
        // A clone has its own buffer from the start, of its template's size.
        particles = new Particle[maxParticles];
        alive = 0;
        emitting = false;
    }
}
