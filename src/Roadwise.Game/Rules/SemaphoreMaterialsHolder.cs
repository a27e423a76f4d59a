using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// The scene's four bulb materials, shared by every light, so a lit bulb is the same colour at
/// every intersection and switching one is swapping a reference.
/// </summary>
public sealed class SemaphoreMaterialsHolder : Behaviour
{
    public Material green = Lit("bulb green", new Color(0.15f, 0.95f, 0.35f));

    public Material yellow = Lit("bulb yellow", new Color(1f, 0.78f, 0.1f));

    public Material red = Lit("bulb red", new Color(1f, 0.12f, 0.08f));

    /// <summary>An unlit bulb: dark glass that still takes the sun.</summary>
    public Material black = new("bulb off", new Color(0.06f, 0.06f, 0.07f));

    private static Material Lit(string name, Color color) => new(name, color) { Unlit = true, Emission = color };
}
