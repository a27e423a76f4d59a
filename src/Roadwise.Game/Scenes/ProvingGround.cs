using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Scenes;

/// <summary>
/// A flat test track for the cars: one template on a big floor, stepped in simulation time. The
/// driving figures (acceleration, braking, turning circle, top speed) are measured here, so the
/// tests, the benchmark harness and a tuning session all drive the same car the same way.
/// </summary>
public sealed class ProvingGround : IDisposable
{
    public const float Step = 1f / 60f;

    private ProvingGround(World world, VehicleController car)
    {
        World = world;
        Car = car;
    }

    public World World { get; }

    public VehicleController Car { get; }

    /// <param name="tune">Changes the car's numbers before it drives (its upgrades, say); null drives it as built.</param>
    public static ProvingGround Create(Prefab template, bool automatic = true, Func<VehicleTuning, VehicleTuning>? tune = null)
    {
        VehicleSettings.Reset();
        VehicleSettings.Instance.automaticGear = automatic;
        VehicleControls.Reset();
        var world = new World();
        var floor = new GameObject(world, "floor") { Tag = "ground" };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(20000f, 1f, 20000f);
        var root = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var car = root.GetComponent<VehicleController>()!;
        if (tune is not null)
        {
            car.Tuning = tune(car.Tuning);
        }
        car.ScriptedInput = default(DriverInput);
        var ground = new ProvingGround(world, car);
        // Let the springs settle before anything is measured.
        ground.Run(1.5f);
        return ground;
    }

    public Vector3 Position => Car.Transform.Position;

    public void Drive(float throttle = 0f, float brake = 0f, float steer = 0f, bool handbrake = false) =>
        Car.ScriptedInput = new DriverInput { Throttle = throttle, Brake = brake, Steer = steer, SteerIsAbsolute = true, Handbrake = handbrake };

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++)
        {
            World.Step(Step);
        }
    }

    /// <summary>Steps until the condition holds; returns the simulated seconds it took, or NaN past the limit.</summary>
    public float RunUntil(Func<bool> condition, float limitSeconds)
    {
        var frames = (int)(limitSeconds / Step);
        for (var i = 1; i <= frames; i++)
        {
            World.Step(Step);
            if (condition())
            {
                return i * Step;
            }
        }
        return float.NaN;
    }

    public void Dispose() => World.Dispose();

    /// <summary>Seconds from a standstill to 100 km/h at full throttle.</summary>
    public static float ZeroTo100(Prefab template, Func<VehicleTuning, VehicleTuning>? tune = null)
    {
        using var g = Create(template, tune: tune);
        g.Drive(throttle: 1f);
        return g.RunUntil(() => g.Car.speedKmh >= 100f, 40f);
    }

    /// <summary>Metres from 100 km/h to a stop at full brake.</summary>
    public static float Brake100(Prefab template, Func<VehicleTuning, VehicleTuning>? tune = null)
    {
        using var g = Create(template, tune: tune);
        g.Drive(throttle: 1f);
        if (float.IsNaN(g.RunUntil(() => g.Car.speedKmh >= 100f, 40f)))
        {
            return float.NaN;
        }
        var start = g.Position;
        g.Drive(brake: 1f);
        g.RunUntil(() => g.Car.speedKmh < 0.5f, 20f);
        return Flat(g.Position - start).Length();
    }

    /// <summary>Diameter of the circle driven at full lock at walking pace.</summary>
    public static float TurningCircle(Prefab template)
    {
        using var g = Create(template);
        // Creep at about 5 km/h with the wheel at full lock.
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        var frames = (int)(40f / Step);
        for (var i = 0; i < frames; i++)
        {
            var throttle = g.Car.speedKmh < 5f ? 0.25f : 0f;
            g.Drive(throttle: throttle, steer: 1f);
            g.World.Step(Step);
            if (i * Step > 8f)
            {
                var p = g.Position;
                minX = Math.Min(minX, p.X);
                maxX = Math.Max(maxX, p.X);
                minZ = Math.Min(minZ, p.Z);
                maxZ = Math.Max(maxZ, p.Z);
            }
        }
        // The car's origin runs a circle; the kerb-to-kerb circle adds the body's half width.
        return (maxX - minX + maxZ - minZ) / 2f + g.Car.Tuning.BodySize.X;
    }

    /// <summary>Top speed on the flat at full throttle, km/h.</summary>
    public static float TopSpeed(Prefab template, Func<VehicleTuning, VehicleTuning>? tune = null)
    {
        using var g = Create(template, tune: tune);
        g.Drive(throttle: 1f);
        var best = 0f;
        var frames = (int)(120f / Step);
        for (var i = 0; i < frames; i++)
        {
            g.World.Step(Step);
            best = Math.Max(best, g.Car.speedKmh);
        }
        return best;
    }

    /// <summary>How far the car creeps in 10 s at rest with the game's brake at 1.</summary>
    public static float RestDrift(Prefab template)
    {
        using var g = Create(template);
        g.Car.brake = 1f;
        var start = g.Position;
        g.Run(10f);
        return (g.Position - start).Length();
    }

    /// <summary>Metres to a stop from 50 km/h once control is taken away and the game's brake is 1.</summary>
    public static float StopWithoutControl(Prefab template)
    {
        using var g = Create(template);
        g.Drive(throttle: 1f);
        g.RunUntil(() => g.Car.speedKmh >= 50f, 20f);
        var start = g.Position;
        g.Car.controlEnabled = false;
        g.Car.brake = 1f;
        g.RunUntil(() => g.Car.speedKmh < 0.5f, 20f);
        return Flat(g.Position - start).Length();
    }

    /// <summary>Metres moved at full throttle in neutral over 5 s.</summary>
    public static float NeutralCreep(Prefab template)
    {
        using var g = Create(template, automatic: false);
        g.Car.SetGear(0);
        var start = g.Position;
        g.Drive(throttle: 1f);
        g.Run(5f);
        return Flat(g.Position - start).Length();
    }

    /// <summary>
    /// A 90° bend of 20 m radius at 40 km/h, steered by a simple path follower. Returns the largest
    /// roll (degrees) and the largest heading error against the path's tangent (degrees).
    /// </summary>
    public static (float MaxRollDeg, float MaxYawErrorDeg, bool Completed) Bend(Prefab template)
    {
        using var g = Create(template);
        const float radius = 20f;
        const float targetKmh = 40f;
        // Straight along +Z to z = 30, then a right-hand quarter circle about (20, 30).
        var center = new Vector3(radius, 0f, 30f);
        var maxRoll = 0f;
        var maxYawError = 0f;
        var frames = (int)(30f / Step);
        for (var i = 0; i < frames; i++)
        {
            var p = g.Position;
            var forward = g.Car.Transform.Forward;
            Vector3 aim;
            Vector3 tangent;
            if (p.Z < 30f && p.X < 1f)
            {
                aim = new Vector3(0f, 0f, p.Z + 8f);
                tangent = Vector3.UnitZ;
            }
            else
            {
                var rel = new Vector3(p.X - center.X, 0f, p.Z - center.Z);
                var angle = MathF.Atan2(rel.Z, rel.X);
                if (angle < 0f)
                {
                    angle += 2f * MathF.PI;
                }
                var ahead = angle - 8f / radius;
                aim = center + new Vector3(MathF.Cos(ahead), 0f, MathF.Sin(ahead)) * radius;
                tangent = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
                if (angle <= MathF.PI / 2f || p.Z > 30f + radius + 5f)
                {
                    return (maxRoll, maxYawError, true);
                }
                var yawError = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(Flat(forward)), tangent), -1f, 1f)) * MathUtil.Rad2Deg;
                maxYawError = Math.Max(maxYawError, yawError);
            }
            var toAim = Flat(aim - p);
            var cross = Vector3.Cross(Vector3.Normalize(Flat(forward)), Vector3.Normalize(toAim)).Y;
            var steer = Math.Clamp(cross * 3f, -1f, 1f);
            var throttle = g.Car.speedKmh < targetKmh ? 0.6f : 0f;
            var brake = g.Car.speedKmh > targetKmh + 3f ? 0.3f : 0f;
            g.Drive(throttle, brake, steer);
            g.World.Step(Step);
            var up = g.Car.Transform.Up;
            maxRoll = Math.Max(maxRoll, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg);
        }
        return (maxRoll, maxYawError, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
