using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// Flashes a blinker toggle's lit arrow at the car's blink rate while the toggle is on. Game time,
/// so it stands still while the game is paused, like the car's lamps.
/// </summary>
public sealed class BlinkerAnimation : Behaviour
{
    public Toggle? toggle;

    /// <summary>The lit arrow (the toggle's check mark).</summary>
    public Graphic? lit;

    public float blinkHz = VehicleController.BlinkHz;

    private float phase;

    public bool IsBlinking => toggle is { IsOn: true } && phase > 0f;

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        lit ??= toggle?.Graphic;
    }

    protected override void Update()
    {
        if (toggle is null || lit is null)
        {
            return;
        }
        if (!toggle.IsOn)
        {
            Stop();
            return;
        }
        phase += World.Time.DeltaTime;
        // Lit for the first half of every period, from the moment the toggle went on.
        var cycle = phase * blinkHz;
        lit.Enabled = cycle - MathF.Floor(cycle) < 0.5f;
    }

    /// <summary>Back to the start of a period, the arrow unlit.</summary>
    public void Stop()
    {
        phase = 0f;
        if (lit is not null && lit.Enabled && toggle is not { IsOn: true })
        {
            lit.Enabled = false;
        }
    }
}
