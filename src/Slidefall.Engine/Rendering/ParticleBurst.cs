/*
 * Simulates a short-lived burst of particles in one reused array, whose first _alive entries are
 * the living ones. Play fills that front part from the object's position and sets the count;
 * Update then ages, moves and recolours the survivors each frame and packs them back to the front.
 * Particles exposes just that part for drawing, and the burst is over when the count reaches zero.
 */
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// A burst of simple particles simulated in game time: <see cref="Play"/> throws <see cref="count"/>
/// particles out from the object's position; each fades and shrinks over its lifetime. The host draws them.
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    public int count = 16;
    public float minSpeed = 1.5f;
    public float maxSpeed = 3.5f;
    public float minLifetime = 0.35f;
    public float maxLifetime = 0.7f;
    public float startSize = 0.14f;
    public float gravity = -4f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public bool playOnAwake;

    Particle[] _particles = Array.Empty<Particle>();
    int _alive;

    /// <summary>
    /// A view into the working array, not a copy: the next Update or Play changes what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public bool IsPlaying => _alive > 0;

    protected internal override void Awake()
    {
        _particles = new Particle[Math.Max(0, count)];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        // Grows the array only if count was raised since Awake; otherwise a replay overwrites the
        // running burst without allocating.
        if (_particles.Length < count) _particles = new Particle[count];
        var origin = Transform.Position;
        float scale = MathF.Max(0.01f, MathF.Abs(Transform.LossyScale.X));
        var random = Scene.effectRandom;
        for (int i = 0; i < count; i++)
        {
            float angle = random.Value() * MathF.PI * 2f;
            float lift = random.Range(-0.6f, 1f);
            // Normalised so that speed comes from the random range alone; the 0.3 keeps the burst
            // shallow in z.
            var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle), lift, MathF.Sin(angle) * 0.3f));
            _particles[i] = new Particle
            {
                position = origin,
                velocity = direction * random.Range(minSpeed, maxSpeed) * scale,
                lifetime = random.Range(minLifetime, maxLifetime),
                size = startSize * scale,
                color = startColor,
            };
        }
        _alive = count;
    }

    public void Stop() => _alive = 0;

    protected internal override void Update()
    {
        if (_alive == 0) return;
        float dt = Scene.clock.DeltaTime;
        int write = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.age += dt;
            // Dropping expired particles first keeps t below 1 and the division clear of a zero
            // lifetime.
            if (p.age >= p.lifetime) continue;
            p.velocity.Y += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.color = Color.Lerp(startColor, endColor, t);
            // write never passes i, so no unread particle is overwritten: if 0 of three expires, 1
            // and 2 move to 0 and 1.
            _particles[write++] = p;
        }
        _alive = write;
    }

    /// <summary>Current size of a particle, shrinking towards the end of its life.</summary>
    public static float SizeOf(in Particle p) => p.size * (1f - 0.6f * (p.age / Math.Max(1e-4f, p.lifetime)));
}
