using Roadwise.Engine;

namespace Roadwise;

/// <summary>Scenes for looking at the host itself: the sandbox and the checks the window tests open.</summary>
public static class DevScenes
{
    public const string Sandbox = "sandbox";
    public const string Orientation = "orientation";
    public const string Glyphs = "glyphs";

    public static void Register(SceneCatalog catalog)
    {
        catalog.Add(Sandbox, SandboxScene.Build);
        catalog.Add(Orientation, OrientationScene.Build);
        catalog.Add(Glyphs, GlyphScene.Build);
        catalog.Add(TrafficSandboxScene.Name, TrafficSandboxScene.Build);
        catalog.Add(CityViewScene.Name, CityViewScene.Build);
    }
}
