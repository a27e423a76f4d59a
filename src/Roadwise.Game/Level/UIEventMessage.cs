using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// The score-event line: shown at full strength for a while, then faded out. Both phases decay by
/// the same per-frame fraction (frame time x <see cref="animationSpeed"/>), so at speed 1 a line
/// holds for about 3.9 s and fades for about 4.6 s whatever the frame rate, and freezes while the
/// game is paused.
/// </summary>
public sealed class UIEventMessage : Behaviour
{
    public enum State
    {
        READY = 0,
        RUNNING = 1,
        STOPPED = 2,
    }

    /// <summary>Earned and neutral events.</summary>
    public static readonly Color GREEN = Color.FromBytes(224, 242, 55);

    /// <summary>Charged events.</summary>
    public static readonly Color RED = Color.FromBytes(242, 82, 55);

    private const float HoldStart = 0.5f;
    private const float Done = 0.01f;

    public Label? text;

    /// <summary>The child group whose opacity fades; its object is hidden while nothing shows.</summary>
    public CanvasGroup? canvasGroup;

    public float animationSpeed = 1f;

    private float stillTime;

    public State state { get; private set; } = State.STOPPED;

    public void Show(string message, Color color)
    {
        if (text is not null)
        {
            text.Color = color;
            text.Text = message;
        }
        canvasGroup?.GameObject.SetActive(true);
        state = State.READY;
    }

    protected override void Update()
    {
        if (state == State.STOPPED)
        {
            if (canvasGroup is not null && canvasGroup.GameObject.ActiveSelf)
            {
                canvasGroup.GameObject.SetActive(false);
            }
            return;
        }
        if (state == State.READY)
        {
            SetAlpha(1f);
            stillTime = HoldStart;
            state = State.RUNNING;
        }
        var factor = MathUtil.Clamp01(World.Time.DeltaTime * animationSpeed);
        stillTime = MathUtil.Lerp(stillTime, 0f, factor);
        if (stillTime > Done)
        {
            return;
        }
        var alpha = MathUtil.Lerp(Alpha, 0f, factor);
        if (alpha < Done)
        {
            alpha = 0f;
            stillTime = 0f;
            state = State.STOPPED;
        }
        SetAlpha(alpha);
    }

    private float Alpha => canvasGroup?.Alpha ?? 0f;

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
