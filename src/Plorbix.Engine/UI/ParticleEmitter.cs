/*
 * Simulates short-lived particles in an array of maxParticles slots and exposes the living ones
 * through Live. Play fires a burst through Emit and, when loop is set, leaves isPlaying on so that
 * LateUpdate keeps emitting at rate. LateUpdate also ages and moves what is alive whether or not
 * the emitter is playing, so Stop lets existing particles finish while Clear drops them at once.
 */
using System.Numerics;

namespace Plorbix.Engine;

/// <summary>
/// Soft round particles: a burst when played, a steady stream while playing when the rate is above 0.
/// Particles live in the emitter's local space.
/// </summary>
public sealed class ParticleEmitter : Component, ILateUpdatable
{
    public struct Particle
    {
        public Vector2 pos, vel;
        public float life, maxLife, size;
        public Color color;
    }

    public Color startColorA = Color.white, startColorB = Color.white;
    public float lifetime = 0.6f;
    public Vector2 speed = new(150, 400);
    public Vector2 sizeRange = new(10, 24);
    public float gravity = -600f;
    public int burst = 20;
    public float rate; // particles per second while playing
    public float radius = 10f;
    public bool realTime;
    public bool loop = true;
    public int maxParticles = 256;

    // One generator for every emitter, apart from the shared one: effects never shift the board's deal.
    static Random? draws;
    static Random Draws => draws ??= Rand.Own(22);
    static ParticleEmitter() => ProcessState.Register(static () => draws = null);

    Particle[] particles = Array.Empty<Particle>();
    /// <summary>
    /// The living particles fill particles from index 0 up to count; slots beyond hold stale data,
    /// and the order is not kept.
    /// </summary>
    int count;
    float emitCarry;
    public bool isPlaying { get; private set; }
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    protected internal override void Awake()
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
    }

    public void Play()
    {
        isPlaying = true;
        Emit(burst);
        // Without loop only the burst comes out, since the stream in LateUpdate needs isPlaying.
        if (!loop) isPlaying = false;
    }

    public void Stop() { isPlaying = false; }
    public void Clear() { count = 0; }

    public void Emit(int n)
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
        var rng = Draws;
        // A full array drops the rest of the request: with 250 alive of 256, a burst of 20 adds 6.
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float ang = rng.Range(0f, MathF.PI * 2);
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            float life = lifetime * rng.Range(0.7f, 1f);
            particles[count++] = new Particle
            {
                pos = dir * rng.Range(0f, radius),
                vel = dir * rng.Range(speed.X, speed.Y),
                life = life,
                maxLife = life,
                size = rng.Range(sizeRange.X, sizeRange.Y),
                color = rng.Value() < 0.5f ? startColorA : startColorB,
            };
        }
    }

    public void LateUpdate()
    {
        float dt = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (isPlaying && rate > 0)
        {
            // Carries the fraction of a particle over: at rate 30 and steps of 1/60 s it grows by
            // 0.5, so one particle leaves every second frame.
            emitCarry += rate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.life -= dt;
            // The last living particle fills the gap, and i steps back so that it is aged in this
            // pass too.
            if (p.life <= 0) { particles[i] = particles[--count]; i--; continue; }
            p.vel.Y += gravity * dt;
            p.pos += p.vel * dt;
        }
    }
}
