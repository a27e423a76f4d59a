namespace Roadwise.Engine;

/// <summary>The world's interface: canvases, layout and pointer routing. (Placeholder until the interface layer lands.)</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world)
    {
        _world = world;
    }

    /// <summary>True while the pointer is over a widget, so 3D game input ignores it.</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        _ = _world;
        _ = pointerId;
        return false;
    }

    internal void ProcessInput(InputState input)
    {
        _ = input;
    }

    internal void LateLayout()
    {
    }
}
