/*
 * Simulates short-lived particles in an array where a slot with life at or below zero is free.
 * Emit fills a slot, and Update ages, moves and resizes the particles in use and frees the expired
 * ones. Particles exposes the whole pool, so a reader has to skip free slots itself.
 */
using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// A simple emitter of fading, growing billboards (tyre smoke, dust, sparks). Particles live in a fixed
/// pool, so emitting allocates nothing once the pool exists.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float size;
    }

    Particle[] pool = new Particle[64];

    public Color startColor { get; set; } = new(0.8f, 0.8f, 0.8f, 0.2f);
    public float startSize { get; set; } = 0.6f;
    public float endSize { get; set; } = 2.2f;
    public float lifetime { get; set; } = 1.2f;
    public float rise { get; set; } = 0.6f;
    /// <summary>
    /// Assigning replaces the pool, which drops the particles in flight.
    /// </summary>
    public int maxParticles { get => pool.Length; set => pool = new Particle[System.Math.Max(1, value)]; }
    public int aliveCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => pool;

    public void Emit(Vector3 at, Vector3 velocity)
    {
        // Takes the first free slot; in a full pool the particle with the greatest age gives way.
        int slot = -1;
        float oldest = -1;
        for (int i = 0; i < pool.Length; i++)
        {
            if (pool[i].life <= 0) { slot = i; break; }
            if (pool[i].age > oldest) { oldest = pool[i].age; slot = i; }
        }
        if (slot < 0) return;
        pool[slot] = new Particle { position = at, velocity = velocity + new Vector3(0, rise, 0), age = 0, life = lifetime, size = startSize };
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        int alive = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.life <= 0) continue;
            p.age += dt;
            if (p.age >= p.life) { p.life = 0; continue; }
            p.position += p.velocity * dt;
            // Drag: at dt 0.02 a step keeps 97% of the speed. The floor of 0 stops a step longer
            // than two thirds of a second from reversing the motion.
            p.velocity *= MathF.Max(0, 1 - 1.5f * dt);
            var t = p.age / p.life;
            p.size = startSize + (endSize - startSize) * t;
            alive++;
        }
        aliveCount = alive;
    }

    public void Clear()
    {
        for (int i = 0; i < pool.Length; i++) pool[i].life = 0;
        aliveCount = 0;
    }
}
