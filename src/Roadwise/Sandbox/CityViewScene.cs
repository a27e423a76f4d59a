using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Progression;

namespace Roadwise;

/// <summary>
/// The city's free ride with nobody in it, seen from a fixed camera: for looking at the traffic
/// where it lives. The camera stands where the environment variable ROADWISE_VIEW says
/// ("x,y,z,lookX,lookY,lookZ", metres); without it, behind the approach from c1 to the lights of c2.
/// </summary>
public static class CityViewScene
{
    public const string Name = "city-view";

    public const string ViewVariable = "ROADWISE_VIEW";

    public static void Build(SceneBuilder scene)
    {
        var camera = scene.Create("Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var (eye, look) = View();
        camera.Transform.Position = eye;
        camera.Transform.LookAt(look);
        camera.AddComponent<CityLoader>();
    }

    private static (Vector3 Eye, Vector3 Look) View()
    {
        var text = Environment.GetEnvironmentVariable(ViewVariable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return (new Vector3(6.5f, 3.2f, -121f), new Vector3(1f, 1.2f, -93f));
        }
        var parts = text.Split(',');
        var v = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                v = [];
                break;
            }
        }
        if (v.Length != 6)
        {
            throw new InvalidOperationException(
                $"{ViewVariable} is '{text}': it must be six numbers in metres, \"x,y,z,lookX,lookY,lookZ\"");
        }
        return (new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5]));
    }

    /// <summary>Loads the map and its free-ride scene on top of the view.</summary>
    private sealed class CityLoader : Behaviour
    {
        protected override void Start()
        {
            World.Scenes.LoadAsync("city", SceneLoadMode.Additive);
            World.Scenes.LoadAsync(MapSelector.GetFreeRideSceneName(MapSelector.MAP_CITY), SceneLoadMode.Additive);
        }
    }
}
