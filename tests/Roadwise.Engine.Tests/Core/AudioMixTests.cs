/*
 * Checks how the world's audio mixer sets loudness, first by distance alone and then over time.
 * Scene builds a world with a listener at the origin and one playing source. One test reads the
 * distance gain directly, the other mixes consecutive blocks and looks at their edge samples. Its
 * steps share one source, so each starts from the level the last block ended on.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Core;

/// <summary>The world's mixer: generator sources by volume and distance, with no steps between blocks.</summary>
public class AudioMixTests
{
    /// <summary>
    /// A flat signal, so the mixed samples trace the gain itself: 0.5 means full gain, 0.25 half.
    /// </summary>
    private sealed class Constant(float value) : IAudioGenerator
    {
        public void Render(Span<float> samples, int sampleRate) => samples.Fill(value);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static (World World, AudioSource Source) Scene(float distance, bool spatial = true)
    {
        var world = new World();
        var ear = new GameObject(world, "ear");
        world.Audio.Listener = ear.Transform;
        var car = new GameObject(world, "car");
        car.Transform.Position = new Vector3(distance, 0f, 0f);
        var source = car.AddComponent<AudioSource>();
        source.Generator = new Constant(0.5f);
        source.Spatial = spatial;
        source.MinDistance = 10f;
        source.MaxDistance = 100f;
        source.Play();
        return (world, source);
    }

    /// <summary>
    /// With a minimum of 10, distance 40 gives 10/40 = 0.25. At 90 the plain 10/90 = 0.111 is
    /// halved by the fade that reaches zero at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(10f, true, 1f)]
    [InlineData(40f, true, 0.25f)]
    [InlineData(90f, true, 0.0556f)]
    [InlineData(100f, true, 0f)]
    [InlineData(500f, true, 0f)]
    [InlineData(500f, false, 1f)]
    public void A_spatial_source_falls_off_as_one_over_the_distance_and_fades_out_at_its_far_edge(float distance, bool spatial, float gain)
    {
        var (world, source) = Scene(distance, spatial);
        using (world)
        {
            Assert.Equal(gain, world.Audio.DistanceGain(source), 3);
        }
    }

    [Fact]
    public void Starting_changing_pausing_and_stopping_ramp_across_a_block_instead_of_stepping()
    {
        var (world, source) = Scene(0f);
        using (world)
        {
            var block = new float[100];
            float[] Next()
            {
                world.Audio.Mix(block, 44100);
                return (float[])block.Clone();
            }

            var start = Next();
            // The ramp climbs from 0 in 100 equal steps, so the first sample is already one step
            // up and the last reaches the target.
            Assert.Equal(0.5f / 100f, start[0], 5);
            Assert.Equal(0.5f, start[^1], 5);

            source.Volume = 0.5f;
            var quieter = Next();
            Assert.Equal(0.5f - 0.25f / 100f, quieter[0], 5);
            Assert.Equal(0.25f, quieter[^1], 5);

            world.Audio.Paused = true;
            var pausing = Next();
            Assert.Equal(0f, pausing[^1], 5);
            Assert.All(Next(), s => Assert.Equal(0f, s));
            world.Audio.Paused = false;
            Assert.Equal(0.25f, Next()[^1], 5);

            source.Stop();
            var stopping = Next();
            // One step down from 0.25 is 0.2475; an abrupt cut would give 0 here.
            Assert.True(stopping[0] > 0.24f);
            Assert.Equal(0f, stopping[^1], 5);
            Assert.All(Next(), s => Assert.Equal(0f, s));
        }
    }
}
