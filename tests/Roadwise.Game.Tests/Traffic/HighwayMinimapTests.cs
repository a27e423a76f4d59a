/*
 * Checks that the settings component switches an orthographic minimap camera to perspective on the
 * motorway map and stays on its object, while on the other two maps the camera is left as it was
 * and the component is gone within two frames.
 */
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>The minimap's camera on the motorway and off it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HighwayMinimapTests
{
    [Theory]
    [InlineData(MapSelector.MAP_HIGHWAY, false, true)]
    [InlineData(MapSelector.MAP_CITY, true, false)]
    [InlineData(MapSelector.MAP_COUNTRY, true, false)]
    public void The_minimap_looks_in_perspective_on_the_motorway_and_is_left_alone_elsewhere(int map, bool orthographic, bool kept)
    {
        using var test = new TestGame();
        MapSelector.SELECTED_MAP = map;
        var go = new GameObject(test.World, PlayerIndicator.MINIMAP_CAMERA);
        var camera = go.AddComponent<Camera>();
        // Starts orthographic, so a perspective camera afterwards shows a real change.
        camera.Orthographic = true;
        go.AddComponent<HighwayMinimapSettings>();
        test.Frames(2);

        Assert.Equal(orthographic, camera.Orthographic);
        Assert.Equal(kept, go.GetComponent<HighwayMinimapSettings>() is not null);
    }
}
