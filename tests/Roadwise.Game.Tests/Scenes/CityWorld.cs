using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Scenes;

/// <summary>
/// The city map with every level and the free-ride scene loaded on top, as the game loads them
/// (through the catalog, additively), built once for the tests that only look.
/// </summary>
public sealed class CityWorld : IDisposable
{
    public CityWorld()
    {
        var content = ContentCatalog.Current;
        TestGame = new TestGame().WithContent();
        var scenes = new List<string> { "city" };
        scenes.AddRange(content.Levels("city").Select(ContentCatalog.LevelName));
        scenes.Add(ContentCatalog.FreeRideName);
        TestGame.LoadAll([.. scenes]);
        Map = MapReader.Load("city");
    }

    public TestGame TestGame { get; }

    public World World => TestGame.World;

    public MapData Map { get; }

    public Scene Scene(string name) => World.Scenes.GetSceneByName(name) ?? throw new InvalidOperationException($"scene {name} is not loaded");

    /// <summary>Every component of a type in one scene, inactive objects included.</summary>
    public List<T> InScene<T>(string sceneName)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in Scene(sceneName).RootObjects)
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }
        return found;
    }

    /// <summary>Every object of that name in one scene, at any depth.</summary>
    public List<GameObject> Named(string sceneName, string objectName)
    {
        var found = new List<GameObject>();
        foreach (var root in Scene(sceneName).RootObjects)
        {
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                if (t.GameObject.Name == objectName)
                {
                    found.Add(t.GameObject);
                }
            }
        }
        return found;
    }

    public void Dispose() => TestGame.Dispose();
}
