namespace Roadwise.Engine;

/// <summary>
/// Settings for an object and everything under it: opacity multiplies down the tree, and a group that
/// is not interactable or does not block raycasts switches that off for all its widgets.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>False makes every button and toggle under it disabled (and tinted so).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every widget under it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
