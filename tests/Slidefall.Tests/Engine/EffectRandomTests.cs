/*
 * Plays the same seeded game with and without visual effects and compares the next number the game
 * draws.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public class EffectRandomTests
{
    // How a burst or a shake looks must never change what the game deals next.
    [Fact]
    public void ParticlesAndShakesDrawFromTheirOwnGenerator()
    {
        int Next(bool withEffects)
        {
            using var host = new HeadlessHost(seed: 42);
            // The burst component exists in both runs, so playing it and shaking it are the only
            // differences.
            host.Load(scene =>
            {
                var o = new GameObject("fx", scene);
                var burst = o.AddComponent<ParticleBurst>();
                burst.count = 50;
            });
            if (withEffects)
            {
                host.Scene.FindFirstObjectOfType<ParticleBurst>()!.Play();
                Tweens.ShakeRotation(host.Scene.FindFirstObjectOfType<ParticleBurst>()!.Transform, 1f, new Vector3(0, 0, 20), 20);
            }
            // Half a second of frames lets the effects draw while running, and not just at their
            // start.
            host.RunFrames(30);
            return host.Scene.random.Range(0, int.MaxValue);
        }

        Assert.Equal(Next(false), Next(true));
    }
}
