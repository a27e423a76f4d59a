/*
 * Checks the arrows of an instruction marker at three levels: the meshes of a marker shown by
 * hand, a marker shown while a scene is still being built, and markers switched on by an
 * Instruction on an intersection. World steps matter in the last two, since loading and waking
 * happen there, while the first reads the result of Show directly. The two helpers at the end work
 * on raw mesh data, so they serve both the painted and the hanging style.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The arrows an instruction puts up on its approach, and what they look like to the driver.</summary>
public sealed class InstructionMarkerTests
{
    [Theory]
    [InlineData(InstructionMarkerBuilder.Style.ROAD, Intersection.Direction.RIGHT)]
    [InlineData(InstructionMarkerBuilder.Style.ROAD, Intersection.Direction.LEFT)]
    [InlineData(InstructionMarkerBuilder.Style.ROAD, Intersection.Direction.FORWARD)]
    [InlineData(InstructionMarkerBuilder.Style.SIGN, Intersection.Direction.RIGHT)]
    [InlineData(InstructionMarkerBuilder.Style.SIGN, Intersection.Direction.LEFT)]
    [InlineData(InstructionMarkerBuilder.Style.SIGN, Intersection.Direction.FORWARD)]
    public void The_shown_arrow_alone_is_up_points_the_way_of_its_turn_and_faces_the_driver(InstructionMarkerBuilder.Style style, Intersection.Direction turn)
    {
        using var world = new World();
        var marker = InstructionMarkerBuilder.Create(world, "Marker", Vector3.Zero, 0f, style: style);
        // All three arrows start switched off, so whatever is up afterwards was put up by Show.
        Assert.False(marker.rightMarker!.ActiveSelf || marker.leftMarker!.ActiveSelf || marker.forwardMarker!.ActiveSelf);

        marker.Show(turn);

        var arrows = new[] { (Intersection.Direction.RIGHT, marker.rightMarker), (Intersection.Direction.LEFT, marker.leftMarker), (Intersection.Direction.FORWARD, marker.forwardMarker) };
        foreach (var (direction, arrow) in arrows)
        {
            Assert.Equal(direction == turn, arrow!.ActiveInHierarchy);
        }
        var shown = arrows.Single(a => a.Item1 == turn).Item2!;
        // The arrow's object name must match the direction's name apart from case, which catches a
        // marker whose fields point at the wrong arrows.
        Assert.Equal(turn.ToString(), shown.Name.ToUpperInvariant());
        var mesh = shown.GetComponent<MeshRenderer>()!.Mesh!;
        AssertOutwardFaces(mesh);

        // "Ahead" is along the road for paint and upwards on a board.
        var ahead = style == InstructionMarkerBuilder.Style.ROAD ? Vector3.UnitZ : Vector3.UnitY;
        var bounds = mesh.Bounds;
        // The stroke starts behind; for a turn it starts on the side away from where it points.
        var tail = TailX(mesh, ahead);
        // A right turn's stroke starts left of the middle of its bounds, so tail minus centre is
        // negative and the sign is -1; a left turn mirrors this.
        var expectedSide = turn switch
        {
            Intersection.Direction.RIGHT => -1,
            Intersection.Direction.LEFT => 1,
            _ => 0,
        };
        // Rounding to two decimals turns float noise into an exact 0, which the forward arrow
        // needs because Math.Sign would otherwise report 1 or -1 for a tiny offset.
        Assert.Equal(expectedSide, Math.Sign(MathF.Round(tail - bounds.Center.X, 2)));
        if (style == InstructionMarkerBuilder.Style.ROAD)
        {
            // A film of paint just above the road.
            Assert.InRange(bounds.Min.Y, 0.001f, 0.05f);
            Assert.InRange(bounds.Max.Y, 0.001f, 0.05f);
            Assert.True(bounds.Size.Z > 3f);
        }
        else
        {
            // Over the cars, and in front of its board as the approaching driver sees it.
            var board = shown.Transform.Find("Board")!.GetComponent<MeshRenderer>()!.WorldBounds;
            Assert.True(bounds.Min.Y > 2.2f, $"the sign hangs at {bounds.Min.Y} m");
            // The driver looks along +z, so the arrow is in front of the board only if its largest
            // z is no greater than the board's smallest.
            Assert.True(bounds.Max.Z <= board.Min.Z, $"the arrow at z {bounds.Max.Z} is behind the board's face at {board.Min.Z}");
            // The board's own z is put into the point, so this tests only that the arrow's centre
            // lies within the board's width and height.
            Assert.True(board.Contains(new Vector3(bounds.Center.X, bounds.Center.Y, board.Center.Z)));
        }
    }

    [Fact]
    public void A_marker_a_level_builder_shows_is_still_showing_once_the_level_has_woken()
    {
        using var world = new World();
        // Show runs inside the build callback, before the level has woken. A marker that hid its
        // arrows on waking would undo that call, and the steps below give it the chance to.
        world.Scenes.Catalog = new SceneCatalog().Add("level", b =>
            InstructionMarkerBuilder.Create(b.World, "Marker", Vector3.Zero, 0f).Show(Intersection.Direction.FORWARD));
        world.Scenes.LoadAsync("level");
        for (var i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }

        var marker = world.FindObjectOfType<InstructionMarker>()!;
        Assert.True(marker.forwardMarker!.ActiveInHierarchy);
        Assert.False(marker.rightMarker!.ActiveInHierarchy || marker.leftMarker!.ActiveInHierarchy);
    }

    /// <summary>
    /// In the GATE3 row no IntersectionGate names the marker, so the instruction has to find it
    /// through the approach the marker was created with.
    /// </summary>
    [Theory]
    [InlineData(Intersection.Gate.GATE0, true)]
    [InlineData(Intersection.Gate.GATE2, true)]
    [InlineData(Intersection.Gate.GATE3, false)]
    public void An_instruction_puts_its_arrow_up_on_its_own_approach_only(Intersection.Gate gate, bool namedByTheGate)
    {
        using var world = new World();
        var intersection = IntersectionBuilder.Create(world, "Crossing", new Vector3(10f, 0f, 20f), 45f, new Vector3(12f, 4f, 12f));
        var markers = new InstructionMarker[4];
        for (var i = 0; i < 4; i++)
        {
            var approach = intersection.gates[i]!;
            markers[i] = InstructionMarkerBuilder.Create(world, "Marker" + i, new Vector3(1.5f, 0f, -8f), 0f, approach);
            if (namedByTheGate)
            {
                approach.AddComponent(new IntersectionGate { instructionMarker = markers[i] });
            }
        }
        // The instruction is added last, when all four approaches have their markers, and acts
        // during the step that follows.
        intersection.GameObject.AddComponent(new Instruction { direction = Intersection.Direction.LEFT, gate = gate });

        world.Step(1f / 60f);

        for (var i = 0; i < 4; i++)
        {
            // The gate's numeric value is also its index in the gates array, and markers were
            // created in that same order.
            var mine = i == (int)gate;
            Assert.Equal(mine, markers[i].leftMarker!.ActiveInHierarchy);
            Assert.False(markers[i].rightMarker!.ActiveInHierarchy || markers[i].forwardMarker!.ActiveInHierarchy);
        }
    }

    /// <summary>Every triangle wound so that its front is the side its normals point to (what a renderer culls by).</summary>
    private static void AssertOutwardFaces(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (idx[t], idx[t + 1], idx[t + 2]);
            // The order of the operands sets which winding counts as the front. With a at the
            // origin, b at +x and c at +z, the product is +y, so such a triangle must have normals
            // pointing up. A triangle without area gives zero and fails the check below.
            var winding = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            Assert.True(Vector3.Dot(winding, n[a] + n[b] + n[c]) > 0f, $"triangle {t / 3} of {mesh.Name} is inside out");
        }
    }

    /// <summary>The mean x of the vertices furthest back along <paramref name="ahead"/>: where the stroke starts.</summary>
    private static float TailX(Mesh mesh, Vector3 ahead)
    {
        var least = mesh.Vertices.Min(p => Vector3.Dot(p, ahead));
        // The tail may have several vertices at nearly the same depth, so those within 0.01 of the
        // furthest back are averaged rather than trusting one corner. For a road arrow that depth
        // is z, for a sign it is y.
        return mesh.Vertices.Where(p => Vector3.Dot(p, ahead) < least + 0.01f).Average(p => p.X);
    }
}
