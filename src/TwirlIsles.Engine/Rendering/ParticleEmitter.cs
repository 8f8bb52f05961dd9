namespace TwirlIsles.Engine;

/// <summary>
/// A pooled particle effect: emits at a rate while playing, simulates in world space and draws each
/// particle as a tinted image. The pool is fixed when the emitter is created, so playing allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Drawable
{
    public struct Particle
    {
        public Vec3 position, velocity;
        public float age, life, size, rotation, spin;
        public Rgba color;
    }

    private readonly Particle[] particles;
    private int alive;
    private float emitDebt;
    private uint rng;
    private Vec3 lastEmitterPos;
    private bool hasLastPos;

    public SpriteImage image;
    public float emissionRate = 20f;

    /// <summary>Extra particles per unit the emitter travels (trails).</summary>
    public float emissionPerUnit;

    public float lifetimeMin = 0.5f, lifetimeMax = 0.8f;
    public float speedMin = 0.2f, speedMax = 0.6f;

    /// <summary>Base direction of emission; particles spread around it by <see cref="spreadDegrees"/> in the x-y plane.</summary>
    public Vec3 direction = new(0, 1, 0);
    public float spreadDegrees = 180f;

    public float sizeMin = 0.1f, sizeMax = 0.2f;

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float endSizeFactor = 0.2f;

    /// <summary>Whether each particle starts at a random angle; letters and arrows want to stay upright.</summary>
    public bool randomStartRotation = true;

    public Vec3 gravity;
    public float drag;
    public float spinMax;

    /// <summary>Start colours: each particle takes a random point of this gradient.</summary>
    public ColorGradient startColor = new(Rgba.white);

    /// <summary>Whether alpha falls to zero over a particle's life.</summary>
    public bool fadeOut = true;

    /// <summary>Random offset of the emission point around the node, in scene units.</summary>
    public Vec3 emitJitter;

    public bool isPlaying { get; private set; }
    public int AliveCount => alive;
    public int Capacity => particles.Length;

    public ParticleEmitter() : this(64) { }

    public ParticleEmitter(int maxParticles, uint seed = 1)
    {
        particles = new Particle[Math.Max(1, maxParticles)];
        rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    public void Play()
    {
        isPlaying = true;
        hasLastPos = false;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        alive = 0;
        emitDebt = 0;
    }

    internal void Simulate(float dt)
    {
        // Age and move the living particles; dead ones are swapped out of the live range.
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.velocity += gravity * dt;
            if (drag > 0) p.velocity *= MathF.Max(0, 1 - drag * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }

        if (!isPlaying || !node.ActiveInHierarchy) { hasLastPos = false; return; }
        var pos = node.position;
        float want = emissionRate * dt;
        if (emissionPerUnit > 0 && hasLastPos) want += (pos - lastEmitterPos).Length * emissionPerUnit;
        emitDebt += want;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn(pos);
        }
        lastEmitterPos = pos;
        hasLastPos = true;
    }

    private void Spawn(Vec3 origin)
    {
        if (alive >= particles.Length) return;
        ref var p = ref particles[alive++];
        float baseAngle = MathF.Atan2(direction.y, direction.x);
        float a = baseAngle + (Next01() * 2 - 1) * spreadDegrees * 0.5f * Mathf.Deg2Rad;
        float speed = Mathf.Lerp(speedMin, speedMax, Next01());
        p.position = origin + new Vec3((Next01() * 2 - 1) * emitJitter.x, (Next01() * 2 - 1) * emitJitter.y, (Next01() * 2 - 1) * emitJitter.z);
        p.velocity = new Vec3(MathF.Cos(a) * speed, MathF.Sin(a) * speed, 0);
        p.age = 0;
        p.life = Mathf.Lerp(lifetimeMin, lifetimeMax, Next01());
        p.size = Mathf.Lerp(sizeMin, sizeMax, Next01());
        float angle = Next01() * 360f;
        p.rotation = randomStartRotation ? angle : 0f;
        p.spin = (Next01() * 2 - 1) * spinMax;
        p.color = startColor.Evaluate(Next01());
    }

    /// <summary>Current size and colour of a particle, as drawn.</summary>
    public void Appearance(in Particle p, out float size, out Rgba color)
    {
        float k = p.life > 0 ? p.age / p.life : 1;
        size = p.size * Mathf.Lerp(1f, endSizeFactor, k);
        color = p.color;
        if (fadeOut) color.a *= 1f - k;
    }

    private float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
