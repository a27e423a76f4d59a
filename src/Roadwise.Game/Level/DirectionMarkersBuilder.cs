using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// A row of upright chevrons beside an approach lane, pointing where the driver is to go at the
/// junction ahead, with the <see cref="DirectionMarkersAnimator"/> that runs a light along them
/// towards the junction. The row's +z is the direction of travel, +x the driver's right.
/// </summary>
public static class DirectionMarkersBuilder
{
    public enum Pointing
    {
        LEFT = 0,
        RIGHT = 1,
        FORWARD = 2,
    }

    /// <summary>Height of a chevron's middle above the row's origin.</summary>
    public const float CHEVRON_HEIGHT = 1.5f;

    public const float CHEVRON_SIZE = 1.1f;

    private const float Stroke = 0.22f;

    private static readonly Mesh[] Meshes = [Chevron(Pointing.LEFT), Chevron(Pointing.RIGHT), Chevron(Pointing.FORWARD)];

    /// <summary>
    /// <paramref name="count"/> chevrons from <paramref name="position"/> (the one farthest from
    /// the junction, local to the parent) onwards along the row's +z, <paramref name="spacing"/> apart.
    /// </summary>
    public static DirectionMarkersAnimator Create(World world, string name, Vector3 position, float yawDegrees, Pointing pointing,
        int count, float spacing, GameObject? parent = null)
    {
        var row = new GameObject(world, name);
        if (parent is not null)
        {
            row.Transform.SetParent(parent.Transform, false);
        }
        row.Transform.LocalPosition = position;
        row.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        for (var i = 0; i < count; i++)
        {
            var chevron = new GameObject(world, "Chevron " + i);
            chevron.Transform.SetParent(row.Transform, false);
            chevron.Transform.LocalPosition = new Vector3(0f, CHEVRON_HEIGHT, i * spacing);
            var renderer = chevron.AddComponent<MeshRenderer>();
            renderer.Mesh = Meshes[(int)pointing];
            // One material each: the animator colours them one by one.
            renderer.Material = new Material("chevron", DirectionMarkersAnimator.COLOR_GREEN) { Unlit = true };
        }
        return row.AddComponent<DirectionMarkersAnimator>();
    }

    // Two bars meeting at the tip, standing across the direction of travel so an approaching
    // driver sees the chevron face on.
    private static Mesh Chevron(Pointing pointing)
    {
        var half = CHEVRON_SIZE / 2f;
        var arm = MathF.Sqrt(2f) * half;
        var bar = MeshFactory.Box(new Vector3(arm + Stroke, Stroke, 0.08f), "chevron bar");
        // ">": the tip at +x, the arms reaching back up and down at 45 degrees.
        var turn = pointing switch
        {
            Pointing.RIGHT => 0f,
            Pointing.LEFT => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var place = Matrix4x4.CreateRotationZ(turn);
        var upper = Matrix4x4.CreateRotationZ(-MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, half / 2f, 0f) * place;
        var lower = Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, -half / 2f, 0f) * place;
        return MeshFactory.Combine("chevron " + pointing, (bar, upper), (bar, lower));
    }
}
