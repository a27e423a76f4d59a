using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>Lap after lap of free ride: the seam of the loop never empties the road ahead.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HighwayLapsTests
{
    [Fact]
    public void Ten_laps_of_free_ride_still_have_traffic_ahead_on_every_lap()
    {
        const int count = 60;
        const float spacing = 15f;
        const float speed = 27f;
        var (test, game, traffic) = HighwayLoop.World(count, spacing, pool: 20, seed: 5);
        using (test)
        {
            MainMenuState.GAME_MODE = MainMenuState.GameMode.FREE_RIDE;
            var world = test.World;
            var radius = HighwayLoop.Radius(count, spacing);
            var car = HighwayLoop.CarStandIn(world, Vector3.Zero, Vector3.UnitZ);
            var along = 0f;
            void Drive()
            {
                // Between the reference line and the other carriageway, clear of every lane's traffic.
                var (point, heading) = HighwayLoop.At(radius, along);
                car.Transform.SetPositionAndRotation(point - new Vector3(heading.Z, 0f, -heading.X) * 1.5f, MathUtil.LookRotation(heading, Vector3.UnitY));
            }
            Drive();
            test.Frames(1);
            game.Initialize();

            var loop = count * spacing;
            var samples = new int[10];
            var withTraffic = new int[10];
            var fewestOnRoad = Enumerable.Repeat(int.MaxValue, 10).ToArray();
            var setDown = new HashSet<PathFollower>[10];
            for (var lap = 0; lap < 10; lap++)
            {
                setDown[lap] = new HashSet<PathFollower>();
            }
            var frame = 0;
            while (along < 10f * loop)
            {
                along += speed / 60f;
                Drive();
                test.Frames(1);
                frame++;
                var lap = Math.Min(9, (int)(along / loop));
                foreach (var v in traffic.activeVehicles)
                {
                    setDown[lap].Add(v);
                }
                // Once a second, after the first few, count the vehicles ahead of the car on its carriageway.
                if (frame % 60 == 0 && frame > 5 * 60)
                {
                    var ahead = traffic.activeVehicles.Count(v => v.pathIndex < 2 && Vector3.Dot(v.Transform.Position - car.Transform.Position, car.Transform.Forward) > 0f);
                    samples[lap]++;
                    fewestOnRoad[lap] = Math.Min(fewestOnRoad[lap], traffic.activeVehicles.Count(v => v.pathIndex < 2));
                    withTraffic[lap] += ahead > 0 ? 1 : 0;
                }
            }

            Assert.Equal(10, game.currentWPNoMod / count);
            // Always traffic on the car's carriageway; now and then the newest vehicles are still
            // level with the car (the left lane keeps its pace), but mostly one is ahead of it.
            Assert.All(fewestOnRoad, n => Assert.True(n >= 1, $"fewest vehicles on the carriageway, per lap: {string.Join(", ", fewestOnRoad)}"));
            var share = Enumerable.Range(0, 10).Select(l => withTraffic[l] / (float)samples[l]).ToArray();
            Assert.All(share, f => Assert.True(f >= 0.75f, $"share of the seconds with traffic ahead, per lap: {string.Join(", ", share.Select(x => x.ToString("F2")))}"));
            Assert.All(setDown, s => Assert.True(s.Count >= 5, $"vehicles on the road per lap: {string.Join(", ", setDown.Select(x => x.Count))}"));
        }
    }
}
