/*
 * Checks the loaded city against the map and level data behind it, mixing scene lookups, trigger
 * geometry and physics queries. One CityWorld fixture serves the whole class and holds the city
 * and the level scenes together, so lookups name the scene they search. Expected values come from
 * the map, or from a level read afresh, and are compared with the objects found. Tests that take a
 * level index run once per level in the catalog. The route and finish tests share AssertOnAsphalt,
 * and the route test also uses TriggerAt and NearestGate to turn sampled points into junction
 * passes.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Content;
using Semaphore = Roadwise.Game.Rules.Semaphore;

namespace Roadwise.Game.Tests.Scenes;

/// <summary>
/// The city's scenes as the game loads them: what the run looks up is there exactly once, the
/// intersections' triggers carry their gates on the right sides, routes enter exactly the
/// intersections they list and leave them the way they say, and the town stays off the roads.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CitySceneTests : IClassFixture<CityWorld>
{
    /// <summary>
    /// xUnit builds this once and hands it to every test of the class, so a test that moved,
    /// destroyed or stepped anything in the world would change what the others see.
    /// </summary>
    private readonly CityWorld _city;

    public CitySceneTests(CityWorld city) => _city = city;

    /// <summary>
    /// Static because xUnit needs the cases before an instance exists; the count therefore comes
    /// from the catalog and not from the fixture. An index i stands for both the scene LevelName(i)
    /// and the level data "L" + i.
    /// </summary>
    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ContentCatalog.Current.Levels("city").Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void LevelSceneHoldsOneControllerStartAndFinishWithTwoHalves(int index)
    {
        var scene = ContentCatalog.LevelName(index);
        Assert.Single(_city.InScene<LevelController>(scene));
        Assert.Single(_city.Named(scene, LevelBuilder.StartName));
        var finish = Assert.Single(_city.InScene<LevelFinish>(scene));
        Assert.Equal(LevelFinish.TAG, finish.GameObject.Tag);
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);

        var halves = _city.InScene<FinishCollider>(scene);
        // A count of two, both references contained in the list and the two not the same: together
        // these prove that the halves are exactly colliderStart and colliderEnd, with no stray
        // third.
        Assert.Equal(2, halves.Count);
        Assert.NotNull(finish.colliderStart);
        Assert.NotNull(finish.colliderEnd);
        Assert.Contains(finish.colliderStart, halves);
        Assert.Contains(finish.colliderEnd, halves);
        Assert.NotSame(finish.colliderStart, finish.colliderEnd);
        // The start half is the one a car drives into first, and both lie inside the finish volume.
        var box = finish.GetComponent<BoxCollider>()!.Bounds;
        var ft = finish.Transform;
        foreach (var half in halves)
        {
            Assert.Same(ft, half.Transform.Parent);
            var halfBox = half.GetComponent<BoxCollider>()!;
            Assert.True(halfBox.IsTrigger);
            // Holding two opposite corners of an axis-aligned box means holding all of it. The
            // corners are first pulled in by 0.01, so a half that ends flush with the finish
            // volume does not fail on rounding.
            Assert.True(box.Contains(halfBox.Bounds.Min + new Vector3(0.01f)) && box.Contains(halfBox.Bounds.Max - new Vector3(0.01f)));
        }
        // The sign of the projection on the finish's forward axis tells the side: negative is
        // before the centre for a car driving forward, positive is beyond it.
        Assert.True(Vector3.Dot(finish.colliderStart!.Transform.Position - ft.Position, ft.Forward) < 0f);
        Assert.True(Vector3.Dot(finish.colliderEnd!.Transform.Position - ft.Position, ft.Forward) > 0f);

        var route = Assert.Single(_city.InScene<LevelRoute>(scene));
        var level = LevelReader.Load(_city.Map, "L" + index);
        // Both sides are projected to plain tuples, so steps are compared by value and in order,
        // whatever equality their own type has.
        Assert.Equal(level.Steps.Select(s => (s.intersection, s.turn)), route.steps.Select(s => (s.intersection, s.turn)));
        Assert.Equal(level.Route.Waypoints, route.waypoints);
    }

    [Fact]
    public void FreeRideSceneHoldsOnlyTheControllerAndStart()
    {
        var scene = ContentCatalog.FreeRideName;
        Assert.Single(_city.InScene<LevelController>(scene));
        Assert.Single(_city.Named(scene, LevelBuilder.StartName));
        Assert.Empty(_city.InScene<LevelFinish>(scene));
        Assert.Empty(_city.InScene<LevelRoute>(scene));
    }

    [Fact]
    public void MapSceneHoldsNothingTheRunLooksUpByName()
    {
        // The city is loaded together with a level, so an object of one of these names here would
        // be a second candidate for a lookup by name.
        foreach (var name in new[] { LevelBuilder.StartName, "StartMP", "game" })
        {
            Assert.Empty(_city.Named("city", name));
        }
        Assert.Empty(_city.InScene<LevelController>("city"));
    }

    [Fact]
    public void IntersectionTriggersHaveTheirGatesOnTheSidesTheirNumbersName()
    {
        var map = _city.Map;
        var infos = _city.InScene<IntersectionInfo>("city");
        // Equal counts here and exactly one named object per node in the loop below make the match
        // one to one: no junction lacks a trigger and no trigger lacks a junction.
        Assert.Equal(map.Nodes.Count, infos.Count);
        foreach (var node in map.Nodes)
        {
            var go = Assert.Single(_city.Named("city", MapData.IntersectionObjectName(node.Id)));
            Assert.Equal(MapBuilder.GateTag, go.Tag);
            var info = go.GetComponent<IntersectionInfo>()!;
            Assert.Equal((node.Id, node.Lights), (info.id, info.lights));
            // A dot product of unit vectors above 0.9999 allows a turn of about 0.8 degrees. Gate
            // numbers hang on this orientation, so a quarter turn would shift them all.
            Assert.True(Vector3.Dot(go.Transform.Forward, node.Forward) > 0.9999f, $"{node.Id} is not turned like its data");

            var trigger = go.GetComponent<BoxCollider>()!;
            Assert.True(trigger.IsTrigger);
            // Just short of the full reach, so that corners lying on the trigger's faces are not
            // lost to rounding.
            var reach = map.JunctionReach - 0.01f;
            // Forward plus or minus right, unnormalised, gives the corners of a square: with
            // forward +z and right +x, the first one lies reach along x and reach along z from the
            // centre.
            foreach (var corner in new[] { node.Forward + node.Right, node.Forward - node.Right, -node.Forward + node.Right, -node.Forward - node.Right })
            {
                Assert.True(trigger.Bounds.Contains(node.Position + corner * reach + Vector3.UnitY), $"{node.Id}'s trigger does not cover its junction");
            }

            for (var gate = 0; gate < 4; gate++)
            {
                var child = go.Transform.Find(MapBuilder.GateName(gate));
                Assert.NotNull(child);
                // The child's name carries the gate number and GateOf works it out from the
                // position, so a gate object placed on the wrong side fails even when its name is
                // right.
                Assert.Equal(gate, node.GateOf(child!.Position));
                // A side without a road still has its gate object, but there is no road direction
                // to compare it with.
                if (node.RoadAtGate(gate) is { } road)
                {
                    Assert.True(Vector3.Dot(child.Position - node.Position, road.DirectionFrom(node)) > 0f, $"{node.Id} gate {gate} is not on the side of {road}");
                }
            }
        }
    }

    [Fact]
    public void IntersectionsWithLightsRunThemAndTheOthersLetEveryoneCross()
    {
        var map = _city.Map;
        Assert.Single(_city.InScene<SemaphoreMaterialsHolder>("city"));
        // Collected once for all junctions; each light pole is tested against these boxes below.
        var town = Assert.Single(_city.Named("city", "Town")).GetComponentsInChildren<BoxCollider>();
        foreach (var node in map.Nodes)
        {
            var go = Assert.Single(_city.Named("city", MapData.IntersectionObjectName(node.Id)));
            var intersection = go.GetComponent<Intersection>();
            Assert.NotNull(intersection);
            for (var gate = 0; gate < 4; gate++)
            {
                Assert.Same(go.Transform.Find(MapBuilder.GateName(gate))!.GameObject, intersection!.gates[gate]);
            }
            var controller = go.GetComponent<SemaphoreController>();
            if (!node.Lights)
            {
                Assert.Null(controller);
                // Without a controller nothing changes the flags, so they must be open from the
                // start. The light checks below do not apply to such a junction.
                Assert.Equal([true, true, true, true], intersection!.GATE);
                continue;
            }
            Assert.NotNull(controller);
            Assert.Same(intersection, controller!.intersection);
            // One pair may cross, the other waits.
            Assert.Equal(intersection!.GATE[0], intersection.GATE[2]);
            // Which pair is open is left unsaid, so the check holds at any second of the cycle. It
            // does need the world to have run a frame, as the flags of a lit junction are all
            // false until its controller first sets them.
            Assert.NotEqual(intersection.GATE[0], intersection.GATE[1]);
            for (var gate = 0; gate < 4; gate++)
            {
                var light = Assert.Single(intersection.gates[gate]!.GetComponentsInChildren<Semaphore>());
                var pole = light.Transform.Position;
                Assert.Equal(gate, node.GateOf(pole));
                Assert.False(map.IsOnRoad(pole), $"{node.Id}'s light of gate {gate} stands on the road at {pole}");
                // Tested one unit above the pole's foot, so that a box standing on the ground is
                // met inside and not at its bottom face. The names and bounds are kept for the
                // failure message.
                var inside = town.Where(c => c.Bounds.Contains(pole + Vector3.UnitY)).Select(c => $"{c.GameObject.Name} {c.Bounds.Min}..{c.Bounds.Max}").ToList();
                Assert.True(inside.Count == 0, $"{node.Id} gate {gate} light at {pole} is inside {string.Join(", ", inside)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void RouteEntersItsIntersectionsInOrderAndLeavesThemAsItTurns(int index)
    {
        var route = Assert.Single(_city.InScene<LevelRoute>(ContentCatalog.LevelName(index)));
        var triggers = _city.InScene<IntersectionInfo>("city");
        // Filled by walking the route in small samples and noting each change of trigger. A pass
        // is recorded only on leaving, when both its gates are known.
        var passed = new List<(string Id, int Enter, int Exit)>();
        IntersectionInfo? inside = null;
        var lastOutside = route.waypoints[0];
        var lastInside = Vector3.Zero;
        var enter = -1;
        var points = route.waypoints;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            foreach (var p in ContentFileTests.Samples(points[i], points[i + 1], 0.25f))
            {
                AssertOnAsphalt(p, $"L{index} segment {i}");
                var now = TriggerAt(triggers, p);
                // Compares references, so going straight from one trigger into another both closes
                // the first pass and opens the next.
                if (now != inside)
                {
                    if (inside is not null)
                    {
                        // The last sample inside lies next to the side the route leaves by; the
                        // current one may already be nearer to something else. Entry uses the last
                        // sample outside in the same way.
                        passed.Add((inside.id, enter, NearestGate(inside, lastInside)));
                    }
                    if (now is not null)
                    {
                        enter = NearestGate(now, lastOutside);
                    }
                    inside = now;
                }
                if (now is null)
                {
                    lastOutside = p;
                }
                else
                {
                    lastInside = p;
                }
            }
        }
        // A route that ended inside a junction would leave its last pass unrecorded, so this is
        // checked before the lists are compared.
        Assert.Null(inside);
        // Equal sequences also mean equal lengths, which keeps route.steps[k] in range in the loop
        // below.
        Assert.Equal(route.steps.Select(s => s.intersection), passed.Select(p => p.Id));
        for (var k = 0; k < passed.Count; k++)
        {
            // The turn is the number of gates from entry to exit, counted modulo 4. C# keeps the
            // sign of a remainder, hence the added 4: entering by 3 and leaving by 0 gives -3,
            // then 1. The cast relies on RouteTurn's values being these offsets.
            var turn = ((passed[k].Exit - passed[k].Enter) % 4 + 4) % 4;
            Assert.Equal(route.steps[k].turn, (RouteTurn)turn);
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void FinishBoxLiesInTheLaneAgainstTheKerbAndNothingSolidIsInIt(int index)
    {
        var finish = Assert.Single(_city.InScene<LevelFinish>(ContentCatalog.LevelName(index))).Transform;
        var map = _city.Map;
        const float halfW = LevelData.FinishWidth / 2f;
        const float halfL = LevelData.FinishLength / 2f;
        foreach (var (x, z) in new[] { (-halfW, -halfL), (halfW, -halfL), (halfW, halfL), (-halfW, halfL) })
        {
            var corner = finish.TransformPoint(new Vector3(x, 0f, z));
            AssertOnAsphalt(corner, $"L{index} finish corner");
            foreach (var node in map.Nodes)
            {
                Assert.True(Vector3.Distance(node.Position, corner) > map.JunctionReach, $"L{index}'s box reaches into {node.Id}");
            }
        }
        var solids = new List<Collider>();
        // The box spans 0.2 to 2.2 above the finish's origin, so the road surface under it does
        // not count as something in the way.
        _city.World.Physics.OverlapBox(finish.Position + new Vector3(0f, 1.2f, 0f), new Vector3(halfW, 1f, halfL), finish.Rotation, PhysicsWorld.AllLayers, solids);
        // Every level is loaded into this one world; another level's parked car may stand where this one parks.
        var level = finish.GameObject.Scene;
        Assert.DoesNotContain(solids, c => c.GameObject.Scene == level || c.GameObject.Scene.Name == "city");
    }

    [Fact]
    public void StaticGeometryIsMergedPerCellWithPlainColoursTogether()
    {
        var root = Assert.Single(_city.Named("city", MapBuilder.RootName));
        // Bulbs change colour as their lights run, so they stay pieces of their own.
        var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.GetComponentInParent<Semaphore>() is null).ToList();
        Assert.All(drawn, r => Assert.StartsWith("static ", r.GameObject.Name));
        // One mesh per look, cell and draw distance: the name carries the cell, the chunk number comes last.
        var perCell = drawn.GroupBy(r => (r.Material, r.MinDistance, r.CullDistance, Cell: r.GameObject.Name[..r.GameObject.Name.LastIndexOf('#')]));
        // The key cuts the name at its last '#', so two chunks of one cell fall into the same
        // group and fail here. A static mesh named without a '#' would throw while grouping.
        Assert.All(perCell, g => Assert.Single(g));
        Assert.True(drawn.Select(r => r.GameObject.Name).Distinct().Count() > 20, "the town is cut into cells");
        Assert.Contains(drawn, r => r.CullDistance > 0f);
        var looks = drawn.Select(r => r.Material!).Distinct().ToList();
        // Exactly one material in use may satisfy Bakes: plain colours share it, and a second such
        // material would mean they were not merged together.
        Assert.Single(looks, StaticBatcher.Bakes);
    }

    [Fact]
    public void EveryPropIsASolidObstacleStandingOffTheRoads()
    {
        var town = Assert.Single(_city.Named("city", "Town"));
        var map = _city.Map;
        Assert.NotEmpty(town.Transform.Children);
        foreach (var child in town.Transform.Children)
        {
            var prop = child.GameObject;
            Assert.Equal(MapBuilder.ObstacleTag, prop.Tag);
            var box = prop.GetComponent<BoxCollider>();
            Assert.True(box is { IsTrigger: false }, $"{prop.Name} at {prop.Transform.Position} has no solid collider");
            var b = box!.Bounds;
            // The centre and the four corners of the footprint. Bounds follow the world axes, so
            // for a prop turned askew the corners reach beyond its real shape and the test is the
            // stricter for it.
            foreach (var p in new[] { b.Center, new Vector3(b.Min.X, 0f, b.Min.Z), new Vector3(b.Max.X, 0f, b.Max.Z), new Vector3(b.Min.X, 0f, b.Max.Z), new Vector3(b.Max.X, 0f, b.Min.Z) })
            {
                Assert.False(map.IsOnRoad(p with { Y = 0f }), $"{prop.Name} at {prop.Transform.Position} stands on the road");
            }
        }
    }

    [Fact]
    public void KerbsAreLowSolidsAndNoObstacle()
    {
        var root = Assert.Single(_city.Named("city", MapBuilder.RootName));
        // Kerbs are found by exclusion: a solid box under the root that is tagged neither obstacle
        // nor ground is held to kerb height. A new kind of tall solid therefore needs the obstacle
        // tag to pass.
        var kerbs = root.GetComponentsInChildren<BoxCollider>()
            .Where(c => !c.IsTrigger && c.GameObject.Tag != MapBuilder.ObstacleTag && c.GameObject.Tag != MapBuilder.GroundTag)
            .ToList();
        Assert.NotEmpty(kerbs);
        Assert.All(kerbs, c => Assert.True(c.Bounds.Max.Y <= _city.Map.KerbHeight + 0.001f, $"{c.GameObject.Name} rises to {c.Bounds.Max.Y}"));
        Assert.Single(root.GetComponentsInChildren<BoxCollider>(), c => c.GameObject.Tag == MapBuilder.GroundTag);
    }

    /// <summary>A ray from above lands on the ground itself: no pavement, kerb or prop is there.</summary>
    private void AssertOnAsphalt(Vector3 p, string what)
    {
        // Asks the map data first, then the physics world, so a point must be road in both.
        Assert.True(_city.Map.IsOnRoad(p), $"{what} at {p} is off the road");
        // The ray starts 3 above the point and is 5 long, so it meets whatever lies on top, down
        // to 2 below the point.
        Assert.True(_city.World.Physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f), $"nothing under {what} at {p}");
        if (hit.Collider.CompareTag(ParkedCarBuilder.TAG))
        {
            // The lane line runs through the cars parked on it; a driver overtakes them.
            return;
        }
        Assert.True(hit.Collider.GameObject.Tag == MapBuilder.GroundTag, $"{what} at {p} is on {hit.Collider.GameObject.Name}, not the road");
    }

    /// <summary>
    /// Gives the first trigger in list order that holds the point, raised by one unit to be clear
    /// of the box's bottom, or null on open road.
    /// </summary>
    private static IntersectionInfo? TriggerAt(List<IntersectionInfo> triggers, Vector3 p)
    {
        foreach (var t in triggers)
        {
            if (t.GetComponent<BoxCollider>()!.Bounds.Contains(p + Vector3.UnitY))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Measures to the gate objects in the scene instead of asking the map's GateOf, so the route
    /// test checks where the gates really stand. On a tie the lower number wins, as only a strictly
    /// smaller distance replaces the best.
    /// </summary>
    private static int NearestGate(IntersectionInfo intersection, Vector3 p)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var g = 0; g < 4; g++)
        {
            var d = Vector3.Distance(intersection.Transform.Find(MapBuilder.GateName(g))!.Position, p);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }
}
