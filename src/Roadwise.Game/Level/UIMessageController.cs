/*
 * Each notice runs through three states: showing or enabling the object sets READY, the next
 * Update restores full opacity and the hold, and later ones decay the hold, then the opacity. The
 * Update after STOPPED deactivates the object.
 */
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// A short notice that holds and fades like the score-event line, on its own object: the object is
/// shown by <see cref="Show"/> and hides itself once the text has faded out.
/// </summary>
public sealed class UIMessageController : Behaviour
{
    private const float HoldStart = 0.5f;
    private const float Done = 0.01f;

    public Label? text;

    public CanvasGroup? canvasGroup;

    public float animationSpeed = 1f;

    private float stillTime;

    public UIEventMessage.State state { get; private set; } = UIEventMessage.State.STOPPED;

    /// <summary>
    /// Replaces any group assigned earlier; Update uses it without a null check.
    /// </summary>
    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable() => state = UIEventMessage.State.READY;

    public void Show(string message)
    {
        if (text is not null)
        {
            text.Text = message;
        }
        GameObject.SetActive(true);
        // Needed when the notice is already active: OnEnable does not run again, and the new text
        // would continue the old one's fade.
        state = UIEventMessage.State.READY;
    }

    protected override void Update()
    {
        switch (state)
        {
            case UIEventMessage.State.STOPPED:
                GameObject.SetActive(false);
                return;
            case UIEventMessage.State.READY:
                canvasGroup!.Alpha = 1f;
                stillTime = HoldStart;
                state = UIEventMessage.State.RUNNING;
                break;
        }
        // Clamped so a long frame cannot overshoot zero; at 1, hold and fade both end in this
        // Update.
        var factor = MathUtil.Clamp01(World.Time.DeltaTime * animationSpeed);
        stillTime = MathUtil.Lerp(stillTime, 0f, factor);
        if (stillTime > Done)
        {
            return;
        }
        var alpha = MathUtil.Lerp(canvasGroup!.Alpha, 0f, factor);
        // Proportional decay only approaches zero, so the fade is cut off here.
        if (alpha < Done)
        {
            alpha = 0f;
            stillTime = 0f;
            state = UIEventMessage.State.STOPPED;
        }
        canvasGroup.Alpha = alpha;
    }
}
