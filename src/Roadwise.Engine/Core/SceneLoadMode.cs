namespace Roadwise.Engine;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene except the persistent one, then loads.</summary>
    Single = 0,

    /// <summary>Loads beside the scenes already there.</summary>
    Additive = 1,
}
