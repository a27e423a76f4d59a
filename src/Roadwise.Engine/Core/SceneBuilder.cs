using System.Numerics;

namespace Roadwise.Engine;

/// <summary>What a scene's builder gets: the world and the scene its new objects go into.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    public Scene Scene { get; }

    /// <summary>A new root object in this scene.</summary>
    public GameObject Create(string name) => new(World, name);

    /// <summary>A new child object.</summary>
    public GameObject Create(string name, GameObject parent)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>The scene's sun: a light on an object named "Sun", turned by Euler angles in degrees.</summary>
    public Light Sun(Vector3 eulerDegrees, GameObject? parent = null)
    {
        var sun = parent is null ? Create("Sun") : Create("Sun", parent);
        sun.Transform.EulerAngles = eulerDegrees;
        return sun.AddComponent<Light>();
    }
}
