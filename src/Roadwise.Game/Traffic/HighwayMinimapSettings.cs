using Roadwise.Engine;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Traffic;

/// <summary>
/// On the minimap's camera: on the motorway the minimap looks ahead in perspective rather than
/// straight down; on the other maps it removes itself and leaves the camera as it is.
/// </summary>
public sealed class HighwayMinimapSettings : Behaviour
{
    private bool removed;

    protected override void Awake()
    {
        if (MapSelector.SELECTED_MAP != MapSelector.MAP_HIGHWAY)
        {
            removed = true;
            World.Destroy(this);
        }
    }

    protected override void Start()
    {
        if (!removed && GetComponent<Camera>() is { } camera)
        {
            camera.Orthographic = false;
        }
    }
}
