/*
 * Brings a car to a sliding stop and follows its smoke, comparing the live particle count with the
 * sprites that show it: it must build up, stay translucent and clear away.
 */
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

[Collection(GameStateCollection.Name)]
public sealed class VehicleParticlesTests
{
    [Fact]
    public void Tyre_smoke_from_a_hard_stop_is_soft_thin_and_gone_soon_after_instead_of_piling_up()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var particles = g.Car.GetComponent<VehicleParticles>()!;
        var sprites = g.Car.GetComponent<ParticleSprites>()!;
        g.Drive(throttle: 1f);
        g.RunUntil(() => g.Car.speedKmh > 60f, 20f);
        // Counted under way, so that exhaust already in the air is not taken for tyre smoke.
        var idleCount = particles.LiveCount;

        g.Drive(handbrake: true, brake: 1f);
        var most = 0;
        var thickest = 0f;
        for (var i = 0; i < 90; i++)
        {
            g.World.Step(ProvingGround.Step);
            most = Math.Max(most, particles.LiveCount);
            foreach (var s in sprites.Sprites)
            {
                thickest = Math.Max(thickest, s.Color.A);
            }
        }
        Assert.True(most > idleCount + 10, $"{most} puffs at most while sliding, {idleCount} before");
        // The lower bound proves that something was visible; the upper one keeps the thickest puff
        // well short of opaque.
        Assert.InRange(thickest, 0.05f, 0.41f);

        g.RunUntil(() => g.Car.speedKmh < 0.5f, 10f);
        // Calling Drive without arguments releases the pedals and the handbrake, and 2.5 s is the
        // time allowed for the smoke to clear.
        g.Drive();
        g.Run(2.5f);
        // Only the idling exhaust is left.
        Assert.InRange(particles.LiveCount, 0, 3);
        Assert.Equal(particles.LiveCount, sprites.Count);
    }
}
