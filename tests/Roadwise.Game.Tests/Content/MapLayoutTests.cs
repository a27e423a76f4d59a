/*
 * Generates the town for a map and checks the geometry of what was placed, using the map's own
 * street, road and park queries. Buildings are tested in two ways that must agree on how yaw turns
 * a box: as four corner points against the street, and as flat footprints against each other.
 * Other props are tested by position alone.
 */
using System.Numerics;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// The town grown from each map file leaves the streets to the cars: buildings stand behind the
/// pavements and apart from each other, street furniture stands on the pavements away from the
/// junction corners, and the buildings do vary.
/// </summary>
public sealed class MapLayoutTests
{
    [Theory]
    [MemberData(nameof(ContentFiles.Maps), MemberType = typeof(ContentFiles))]
    public void BuildingsStandBehindThePavementsAndApart(string mapName)
    {
        var map = MapReader.Load(mapName);
        var buildings = MapLayout.Generate(map).Where(p => p.Kind == PropKind.Building).ToList();
        var footprints = buildings.Select(Footprint).ToList();
        // Buildings is optional in the map data, so a street map without that section fails here
        // with a null reference.
        var setback = map.Buildings!.Setback;
        foreach (var b in buildings)
        {
            foreach (var corner in Corners(b))
            {
                // The 5 cm taken off the setback leaves room for rounding when a wall stands
                // exactly on the line.
                Assert.False(map.IsOnStreet(corner, setback - 0.05f), $"building at {b.Position} reaches the street");
            }
            // Only the building's centre is tested against the parks, not its corners.
            Assert.DoesNotContain(map.Parks, park => park.Contains(b.Position));
        }
        for (var i = 0; i < footprints.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a building with itself.
            for (var k = i + 1; k < footprints.Count; k++)
            {
                Assert.False(footprints[i].Overlaps(footprints[k]), $"buildings at {buildings[i].Position} and {buildings[k].Position} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ContentFiles.Maps), MemberType = typeof(ContentFiles))]
    public void StreetFurnitureStandsOnThePavementsClearOfTheCorners(string mapName)
    {
        var map = MapReader.Load(mapName);
        foreach (var prop in MapLayout.Generate(map))
        {
            // Props inside parks and those listed in the map file itself are exempt, as neither
            // has to stand on a pavement.
            if (prop.Kind == PropKind.Building || map.Parks.Any(p => p.Contains(prop.Position)) || map.Props.Contains(prop))
            {
                continue;
            }
            // The street includes the pavements and the road does not, so being on the first but
            // off the second means standing on a pavement.
            Assert.True(map.IsOnStreet(prop.Position) && !map.IsOnRoad(prop.Position), $"{prop.Kind} at {prop.Position} is not on a pavement");
            Assert.All(map.Nodes, n => Assert.True(Vector3.Distance(n.Position, prop.Position) > map.JunctionReach * 1.2f, $"{prop.Kind} at {prop.Position} stands in {n.Id}'s corner"));
        }
    }

    [Fact]
    public void CityBuildingsComeInEveryColourAndManyHeights()
    {
        var map = MapReader.Load("city");
        var buildings = MapLayout.Generate(map).Where(p => p.Kind == PropKind.Building).ToList();
        // Compares the sorted distinct variants with 0 up to the colour count: with four colours
        // they must be exactly 0, 1, 2, 3, so an unused colour and an index out of range both
        // fail.
        Assert.Equal(Enumerable.Range(0, map.Buildings!.Colors.Count), buildings.Select(b => b.Variant).Distinct().Order());
        var heights = buildings.Select(b => b.Size.Y).ToList();
        // The spread must exceed half the permitted range: limits of 6 and 20 would need more than
        // 7 between lowest and highest.
        Assert.True(heights.Max() - heights.Min() > (map.Buildings.MaxHeight - map.Buildings.MinHeight) / 2f, $"heights only {heights.Min()}..{heights.Max()}");
    }

    private static MapLayout.Footprint Footprint(PlacedProp b)
    {
        var yaw = b.Yaw * MathF.PI / 180f;
        // The building's local X (its width) runs along the street.
        var along = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        // The footprint is flat, so the vectors' Y holds the world's Z. Sizes are halved because
        // extents are measured from the centre.
        return new MapLayout.Footprint(new Vector2(b.Position.X, b.Position.Z), along, b.Size.X / 2f, b.Size.Z / 2f);
    }

    private static IEnumerable<Vector3> Corners(PlacedProp b)
    {
        var yaw = b.Yaw * MathF.PI / 180f;
        // Has to match the along vector in Footprint. At yaw 0 right is +X and forward is +Z; at
        // 90 degrees right becomes -Z and forward +X.
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            // The signs pick a corner: a 10 by 8 building at the origin with yaw 0 gives x of -5
            // or 5 and z of -4 or 4.
            yield return b.Position + right * (x * b.Size.X / 2f) + forward * (z * b.Size.Z / 2f);
        }
    }
}
