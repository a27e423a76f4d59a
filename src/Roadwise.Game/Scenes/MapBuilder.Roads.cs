using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The roads and junctions of a map: asphalt, markings and pavements laid along each road's centre
/// line, whether it runs straight or winds; town junctions with kerbs rounded round their corners,
/// and open country junctions whose asphalt is rounded into every corner between two roads.
/// </summary>
public static partial class MapBuilder
{
    /// <summary>Radius of a bend under which the centre line is solid: no overtaking where the road ahead is hidden.</summary>
    public const float SolidLineRadius = 300f;

    // The solid line runs on this far either side of such a bend.
    private const float SolidLineLead = 25f;

    /// <summary>
    /// The signs the map stands for every level: a stop sign at the line of every gate that has
    /// one (the speed-limit signs are the traffic's, which every driver obeys too).
    /// </summary>
    private static void BuildSigns(SceneBuilder b, GameObject root, MapData map)
    {
        var lift = new Vector3(0f, RoadSurfaceY, 0f);
        var signs = b.Create("Signs", root);
        foreach (var stop in map.Stops)
        {
            StopSignBuilder.Create(b.World, $"Stop {stop.To.Id} {stop.From.Id}", stop.Position + lift, stop.Yaw, map.LaneWidth, signs);
        }
    }

    private static void BuildRoad(SceneBuilder b, GameObject parent, MapData map, RoadSegment road, Palette palette)
    {
        var hw = map.HalfWidth;
        var line = road.Line;
        var length = road.Length;
        var go = b.Create("Road " + road.Name, parent);

        // Where a road meets its junction squarely the junction's own square of asphalt starts at
        // its half width; askew, the road's asphalt reaches into the square.
        var fromA = IsSquare(map, road, road.A) ? hw : 0f;
        var fromB = IsSquare(map, road, road.B) ? hw : 0f;
        Part(b, go, CurveMeshes.Strip(line, fromA, length - fromB, -hw, hw, AsphaltY, "asphalt"), palette["asphalt"], Vector3.Zero);
        Part(b, go, Markings(map, road), palette["paint"], Vector3.Zero);

        if (!road.Pavements)
        {
            return;
        }
        var pw = map.PavementWidth;
        var kerb = map.KerbHeight;
        for (var side = -1; side <= 1; side += 2)
        {
            // Along the road from A; the pavement gives way to a rounded corner at either end.
            var from = PavementStart(map, road, road.A, side);
            var to = length - PavementStart(map, road, road.B, side);
            var (inner, outer) = side > 0 ? (hw, hw + pw) : (-hw - pw, -hw);
            var pavement = b.Create("Pavement", go);
            Render(pavement, CurveMeshes.Band(line, from, to, inner, outer, kerb, "pavement"), palette["pavement"]);
            foreach (var (centre, yaw, size) in CurveMeshes.Boxes(line, from, to, inner, outer, kerb, maxLength: 200f))
            {
                var piece = b.Create("PavementCollider", pavement);
                piece.Transform.Position = centre;
                piece.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
                piece.AddComponent<BoxCollider>().Size = size;
            }
            var (stoneIn, stoneOut) = side > 0 ? (hw, hw + KerbStoneWidth) : (-hw - KerbStoneWidth, -hw);
            Part(b, go, CurveMeshes.Band(line, from, to, stoneIn, stoneOut, kerb + 0.01f, "kerb"), palette["kerb"], Vector3.Zero);
        }
    }

    /// <summary>
    /// The centre line (dashed, solid round tight bends), the two edge lines and a stop line across
    /// each incoming lane, laid along the road.
    /// </summary>
    private static Mesh Markings(MapData map, RoadSegment road)
    {
        var hw = map.HalfWidth;
        var line = road.Line;
        var length = road.Length;
        var startA = map.ArmStart(road, road.A);
        var startB = map.ArmStart(road, road.B);
        var parts = new List<(Mesh, Vector3)>();
        // Stop lines stand a metre after each junction's reach; the centre line runs between them.
        var stopA = startA + MapData.StopLineBack;
        var stopB = length - startB - MapData.StopLineBack;
        var stopWidth = map.LaneWidth - EdgeLineInset;
        // Traffic towards B drives on the right and stops before B; towards A on the left half, before A.
        parts.Add((CurveMeshes.Strip(line, stopB - MapData.StopLineWidth / 2f, stopB + MapData.StopLineWidth / 2f, 0f, stopWidth, PaintY, "stop line"), Vector3.Zero));
        parts.Add((CurveMeshes.Strip(line, stopA - MapData.StopLineWidth / 2f, stopA + MapData.StopLineWidth / 2f, -stopWidth, 0f, PaintY, "stop line"), Vector3.Zero));
        var centreFrom = stopA + 2f;
        var centreTo = stopB - 2f;
        foreach (var (from, to, solid) in CentreRuns(line, centreFrom, centreTo))
        {
            parts.Add((solid
                ? CurveMeshes.Strip(line, from, to, -LineWidth / 2f, LineWidth / 2f, PaintY, "centre line")
                : CurveMeshes.Dashes(line, from, to, 0f, LineWidth, DashLength, DashGap, PaintY, "centre line"), Vector3.Zero));
        }
        for (var side = -1; side <= 1; side += 2)
        {
            var lateral = side * (hw - EdgeLineInset);
            var from = EdgeLineStart(map, road, road.A, side);
            var to = length - EdgeLineStart(map, road, road.B, -side);
            parts.Add((CurveMeshes.Strip(line, from, to, lateral - LineWidth / 2f, lateral + LineWidth / 2f, PaintY, "edge line"), Vector3.Zero));
        }
        return MeshFactory.Combine("markings", parts.ToArray());
    }

    /// <summary>The stretches of centre line between two distances, each dashed or (round a tight bend) solid.</summary>
    private static List<(float From, float To, bool Solid)> CentreRuns(RoadCurve line, float from, float to)
    {
        var solid = new List<(float From, float To)>();
        foreach (var (start, arc, curvature) in line.Arcs)
        {
            if (MathF.Abs(curvature) * SolidLineRadius <= 1f)
            {
                continue;
            }
            var a = Math.Max(from, start - SolidLineLead);
            var z = Math.Min(to, start + arc + SolidLineLead);
            if (z <= a)
            {
                continue;
            }
            if (solid.Count > 0 && a <= solid[^1].To + DashLength + DashGap)
            {
                solid[^1] = (solid[^1].From, Math.Max(solid[^1].To, z));
            }
            else
            {
                solid.Add((a, z));
            }
        }
        var runs = new List<(float, float, bool)>();
        var at = from;
        foreach (var (a, z) in solid)
        {
            if (a > at)
            {
                runs.Add((at, a, false));
            }
            runs.Add((a, z, true));
            at = z;
        }
        if (to > at)
        {
            runs.Add((at, to, false));
        }
        return runs;
    }

    /// <summary>Whether a road meets that junction along the junction's own axis.</summary>
    private static bool IsSquare(MapData map, RoadSegment road, RoadNode end) => map.ArmStart(road, end) <= map.JunctionReach + 1e-3f;

    /// <summary>A junction with kerbs: every road there has pavements and meets it squarely.</summary>
    private static bool IsKerbed(MapData map, RoadNode node) => node.Roads.All(r => r.Pavements && IsSquare(map, r, node));

    /// <summary>
    /// Where the pavement of one side of a road begins, from the centre of the junction at
    /// <paramref name="end"/>; <paramref name="side"/> is +1 for the right of A to B, -1 for the left.
    /// At a kerbed junction that is after its rounded corner; at an open one, after the corner's asphalt.
    /// </summary>
    private static float PavementStart(MapData map, RoadSegment road, RoadNode end, int side) =>
        IsKerbed(map, end) ? map.PavementStart(road, end, side) : OpenCornerReach(map, end, road, end == road.A ? side : -side);

    /// <summary>Where an edge line begins from a junction: its reach, or past an open corner's asphalt.</summary>
    private static float EdgeLineStart(MapData map, RoadSegment road, RoadNode end, int sideSeenFromEnd) =>
        IsKerbed(map, end) ? map.JunctionReach : Math.Max(map.ArmStart(road, end), OpenCornerReach(map, end, road, sideSeenFromEnd));

    /// <summary>
    /// A country junction: its square of asphalt, rounded into each corner between two roads by
    /// an arc of the map's corner radius, nothing but grass where a side has no road.
    /// </summary>
    private static void BuildOpenJunction(SceneBuilder b, GameObject parent, MapData map, RoadNode node, Palette palette)
    {
        var hw = map.HalfWidth;
        var go = b.Create("Junction " + node.Id, parent);
        var square = b.Create("Asphalt", go);
        square.Transform.Position = node.Position + new Vector3(0f, AsphaltY, 0f);
        square.Transform.LocalRotation = node.Orientation;
        Render(square, MeshFactory.Plane(2f * hw, 2f * hw), palette["asphalt"]);
        var local = b.Create("Corners", go);
        local.Transform.Position = node.Position;
        local.Transform.LocalRotation = node.Orientation;
        foreach (var corner in OpenCorners(map, node))
        {
            // Between two streets squarely met the corner is kerbed, as in town.
            var d = Vector3.Transform(corner.Tip - node.Position, Quaternion.Inverse(node.Orientation));
            var rightAngled = MathF.Abs(MathF.Abs(d.X) - hw) < 0.01f && MathF.Abs(MathF.Abs(d.Z) - hw) < 0.01f;
            if (rightAngled && corner.First.Pavements && corner.Second.Pavements && IsSquare(map, corner.First, node) && IsSquare(map, corner.Second, node))
            {
                var (x, z) = (MathF.Sign(d.X), MathF.Sign(d.Z));
                var rc = map.CornerRadius;
                var fillet = b.Create("Asphalt", local);
                fillet.Transform.LocalPosition = new Vector3(x * (hw + rc / 2f), AsphaltY, z * (hw + rc / 2f));
                Render(fillet, MeshFactory.Plane(rc, rc), palette["asphalt"]);
                RoundCorner(b, local, new Vector3(x * map.JunctionReach, 0f, z * map.JunctionReach), CornerYaw((int)x, (int)z), map, palette);
                continue;
            }
            Part(b, go, Fan(corner.Tip, corner.Arc, AsphaltY, "corner"), palette["asphalt"], Vector3.Zero);
        }
        var marks = b.Create("Markings", go);
        marks.Transform.Position = node.Position;
        marks.Transform.LocalRotation = node.Orientation;
        ClosedSideLines(b, marks, map, node, palette, local: true);
    }

    /// <summary>
    /// The sides of a junction no road leaves by, in its frame: whether the side runs along x (gates
    /// 0 and 2, at an end of z) or along z, and which end of the other axis (-1 or +1) it is at.
    /// </summary>
    private static IEnumerable<(bool Across, float Sign)> ClosedSides(RoadNode node)
    {
        for (var gate = 0; gate < 4; gate++)
        {
            if (node.RoadAtGate(gate) is null)
            {
                yield return (gate is 0 or 2, gate is 2 or 3 ? 1f : -1f);
            }
        }
    }

    /// <summary>An edge line across every side of a junction that has no road, in the junction's frame.</summary>
    private static void ClosedSideLines(SceneBuilder b, GameObject go, MapData map, RoadNode node, Palette palette, bool local = true)
    {
        var hw = map.HalfWidth;
        var lines = new List<(Mesh, Vector3)>();
        foreach (var (across, sign) in ClosedSides(node))
        {
            var inset = hw - EdgeLineInset;
            lines.Add(across
                ? (MeshFactory.Plane(2f * inset, LineWidth), new Vector3(0f, 0f, sign * inset))
                : (MeshFactory.Plane(LineWidth, 2f * inset), new Vector3(sign * inset, 0f, 0f)));
        }
        if (lines.Count > 0)
        {
            var paint = b.Create("Markings", go);
            paint.Transform.LocalPosition = new Vector3(0f, PaintY, 0f);
            Render(paint, MeshFactory.Combine("markings", lines.ToArray()), palette["paint"]);
        }
    }

    /// <summary>
    /// The corners of an open junction, one between each two neighbouring roads: the point where
    /// their edges would meet, and the arc that rounds it, from the first road's edge to the next's.
    /// </summary>
    internal static List<OpenCorner> OpenCorners(MapData map, RoadNode node)
    {
        var hw = map.HalfWidth;
        var r = map.CornerRadius;
        var arms = node.Roads.Select(road => (Road: road, Out: road.DirectionFrom(node)))
            .OrderBy(a => MathF.Atan2(a.Out.X, a.Out.Z)).ToList();
        var corners = new List<OpenCorner>();
        if (arms.Count < 2)
        {
            return corners;
        }
        for (var i = 0; i < arms.Count; i++)
        {
            // Turning right (clockwise seen from above) from one arm to the next.
            var (roadK, dk) = arms[i];
            var (roadM, dm) = arms[(i + 1) % arms.Count];
            var between = RoadCurve.SignedAngle(dk, dm);
            if (between <= 0f)
            {
                between += 2f * MathF.PI;
            }
            if (between > MathF.PI * 0.95f)
            {
                continue;
            }
            var rk = RoadCurve.RightOf(dk);
            var lm = -RoadCurve.RightOf(dm);
            var c = new Vector3(node.Position.X, 0f, node.Position.Z);
            // The two edges, and the circle r beyond both: where the lines offset by r cross.
            var tip = Meet(c + rk * hw, dk, c + lm * hw, dm);
            var centre = Meet(c + rk * (hw + r), dk, c + lm * (hw + r), dm);
            if (tip is null || centre is null)
            {
                continue;
            }
            var t1 = centre.Value - rk * r;
            var t2 = centre.Value - lm * r;
            var arc = new List<Vector3>();
            var a1 = t1 - centre.Value;
            var sweep = RoadCurve.SignedAngle(Vector3.Normalize(a1), Vector3.Normalize(t2 - centre.Value));
            var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (5f * MathF.PI / 180f)));
            for (var k = 0; k <= steps; k++)
            {
                var angle = sweep * k / steps;
                arc.Add(centre.Value + Rotate(a1, angle));
            }
            corners.Add(new OpenCorner(roadK, roadM, tip.Value, arc,
                Vector3.Dot(t1 - c, dk), Vector3.Dot(t2 - c, dm)));
        }
        return corners;
    }

    /// <summary>How far out along <paramref name="road"/> the corner on one of its sides ends (seen leaving the junction: +1 right).</summary>
    private static float OpenCornerReach(MapData map, RoadNode node, RoadSegment road, int sideSeenLeaving)
    {
        foreach (var corner in OpenCorners(map, node))
        {
            // A corner lies to the right of its first road and to the left of its second.
            if (sideSeenLeaving > 0 && corner.First == road)
            {
                return corner.FirstReach;
            }
            if (sideSeenLeaving < 0 && corner.Second == road)
            {
                return corner.SecondReach;
            }
        }
        return map.HalfWidth;
    }

    /// <summary>Where two lines (point and direction each) cross; null when they run parallel.</summary>
    private static Vector3? Meet(Vector3 p, Vector3 u, Vector3 q, Vector3 v)
    {
        var cross = u.X * v.Z - u.Z * v.X;
        if (MathF.Abs(cross) < 1e-5f)
        {
            return null;
        }
        var d = q - p;
        var t = (d.X * v.Z - d.Z * v.X) / cross;
        return p + u * t;
    }

    private static Vector3 Rotate(Vector3 v, float rightTurn)
    {
        var yaw = MathF.Atan2(v.X, v.Z) + rightTurn;
        var l = new Vector2(v.X, v.Z).Length();
        return new Vector3(MathF.Sin(yaw) * l, 0f, MathF.Cos(yaw) * l);
    }

    /// <summary>A flat fan from <paramref name="tip"/> to each point of <paramref name="arc"/>, facing up.</summary>
    private static Mesh Fan(Vector3 tip, List<Vector3> arc, float y, string name)
    {
        var vertices = new List<Vector3> { tip with { Y = y } };
        var indices = new List<int>();
        foreach (var p in arc)
        {
            vertices.Add(p with { Y = y });
        }
        for (var k = 1; k < arc.Count; k++)
        {
            var (a, c) = (vertices[k], vertices[k + 1]);
            // Wound so the face looks up, whichever way the arc turns.
            var up = Vector3.Cross(c - vertices[0], a - vertices[0]).Y > 0f;
            indices.AddRange(up ? [0, k, k + 1] : [0, k + 1, k]);
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(), new Vector2[vertices.Count], indices.ToArray());
        return mesh;
    }

    private static void BuildJunction(SceneBuilder b, GameObject parent, MapData map, RoadNode node, Palette palette)
    {
        if (IsKerbed(map, node))
        {
            BuildKerbedJunction(b, parent, map, node, palette);
        }
        else
        {
            BuildOpenJunction(b, parent, map, node, palette);
        }
    }

    private static void BuildKerbedJunction(SceneBuilder b, GameObject parent, MapData map, RoadNode node, Palette palette)
    {
        var hw = map.HalfWidth;
        var pw = map.PavementWidth;
        var kerb = map.KerbHeight;
        var go = b.Create("Junction " + node.Id, parent);
        go.Transform.Position = node.Position;
        go.Transform.LocalRotation = node.Orientation;

        var asphalt = b.Create("Asphalt", go);
        asphalt.Transform.LocalPosition = new Vector3(0f, AsphaltY, 0f);
        Render(asphalt, MeshFactory.Plane(2f * hw, 2f * hw), palette["asphalt"]);

        // Where two roads meet on a corner the kerb curves round it: asphalt under the whole
        // corner square, the quarter disc of pavement on top. Where neither side has a road the
        // corner is a plain square of pavement; with one road its pavement covers the corner.
        var rc = map.CornerRadius;
        var reach = map.JunctionReach;
        var cornerSquare = hw + pw / 2f;
        foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            if (node.IsRounded(x, z))
            {
                var fillet = b.Create("Asphalt", go);
                fillet.Transform.LocalPosition = new Vector3(x * (hw + rc / 2f), AsphaltY, z * (hw + rc / 2f));
                Render(fillet, MeshFactory.Plane(rc, rc), palette["asphalt"]);
                RoundCorner(b, go, new Vector3(x * reach, 0f, z * reach), CornerYaw(x, z), map, palette);
            }
            else if (node.RoadAtGate(x > 0 ? 3 : 1) is null && node.RoadAtGate(z > 0 ? 2 : 0) is null)
            {
                Slab(b, go, "Corner", new Vector3(x * cornerSquare, 0f, z * cornerSquare), new Vector3(pw, kerb, pw), palette);
            }
        }
        // A side without a road is closed by pavement, with kerb stones and an edge line along the junction.
        foreach (var (across, sign) in ClosedSides(node))
        {
            var slabSize = across ? new Vector3(2f * hw, kerb, pw) : new Vector3(pw, kerb, 2f * hw);
            var slabAt = across ? new Vector3(0f, 0f, sign * cornerSquare) : new Vector3(sign * cornerSquare, 0f, 0f);
            Slab(b, go, "Closed", slabAt, slabSize, palette);
            var stoneSize = across ? new Vector3(2f * hw, kerb, KerbStoneWidth) : new Vector3(KerbStoneWidth, kerb, 2f * hw);
            var stoneAt = across ? new Vector3(0f, 0f, sign * (hw + KerbStoneWidth / 2f)) : new Vector3(sign * (hw + KerbStoneWidth / 2f), 0f, 0f);
            KerbStones(b, go, stoneAt, stoneSize, kerb, palette);
        }
        ClosedSideLines(b, go, map, node, palette);
    }

    /// <summary>The quarter disc of a rounded corner, centred on <paramref name="centre"/> and turned to face the junction.</summary>
    private static void RoundCorner(SceneBuilder b, GameObject parent, Vector3 centre, float yaw, MapData map, Palette palette)
    {
        var kerb = map.KerbHeight;
        var go = b.Create("Corner", parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Part(b, go, KerbCorner.Slab(map.CornerRadius, kerb), palette["pavement"], Vector3.Zero);
        Part(b, go, KerbCorner.Stones(map.CornerRadius, KerbStoneWidth, kerb + 0.01f), palette["kerb"], Vector3.Zero);
        foreach (var (at, boxYaw, size) in KerbCorner.ColliderBoxes(map.CornerRadius, kerb))
        {
            var piece = b.Create("CornerCollider", go);
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalEulerAngles = new Vector3(0f, boxYaw, 0f);
            piece.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>The turn that points a corner's quarter disc (built towards -X and -Z) at the junction from quadrant (x, z).</summary>
    private static float CornerYaw(int x, int z) => (x, z) switch
    {
        (1, 1) => 0f,
        (1, -1) => 90f,
        (-1, -1) => 180f,
        _ => 270f,
    };

    /// <summary>A pavement slab: solid and low, so wheels climb it and a car's body clears it.</summary>
    private static void Slab(SceneBuilder b, GameObject parent, string name, Vector3 at, Vector3 size, Palette palette)
    {
        var go = b.Create(name, parent);
        go.Transform.LocalPosition = at + new Vector3(0f, size.Y / 2f, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        Render(go, MeshFactory.Box(size, "pavement", top: true, bottom: false), palette["pavement"]);
    }

    /// <summary>The lighter line of kerb stones along a pavement's road edge; a hair higher so it shows on top.</summary>
    private static void KerbStones(SceneBuilder b, GameObject parent, Vector3 at, Vector3 size, float kerb, Palette palette)
    {
        var go = b.Create("Kerb", parent);
        var raised = size with { Y = kerb + 0.01f };
        go.Transform.LocalPosition = at + new Vector3(0f, raised.Y / 2f, 0f);
        Render(go, MeshFactory.Box(raised, "kerb", top: true, bottom: false), palette["kerb"]);
    }

    /// <summary>An open junction's corner: its tip where two road edges meet, the asphalt arc round it, and how far out along each road it ends.</summary>
    internal readonly record struct OpenCorner(RoadSegment First, RoadSegment Second, Vector3 Tip, List<Vector3> Arc, float FirstReach, float SecondReach);
}
