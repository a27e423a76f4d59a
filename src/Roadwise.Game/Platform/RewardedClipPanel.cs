/*
 * Builds and runs a short promotional clip whose whole picture is a function of one clock, played.
 * Create assembles the widgets, hands the moving ones to the component and leaves the panel
 * inactive. Play stores the callback, resets the clock and draws the first frame; Update then
 * advances the clock and either redraws through Animate or ends the clip. Running out of time and
 * pressing the close button both go through Finish, which reports true or false. The stored
 * callback doubles as the playing flag, so Play has to come before anything moves.
 */
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Platform;

/// <summary>
/// The desktop's rewarded video: a few seconds of the game's own promotion (a car on a moving road,
/// a bar and a countdown). Watched to the end it reports success; the close control ends it early
/// and reports failure. Runs in real time, so it plays while the game is paused.
/// </summary>
public sealed class RewardedClipPanel : Behaviour
{
    public const float DEFAULT_SECONDS = 5f;

    private const float DashSpacing = 160f;
    /// <summary>
    /// Animate loops over the array's length, so this count matters only while building.
    /// </summary>
    private const int DashCount = 10;

    /// <summary>
    /// Has to be above zero, because Animate divides by it.
    /// </summary>
    public float seconds = DEFAULT_SECONDS;

    public FillBar? progress;
    public Label? lblCountdown;
    public RectTransform? car;
    public RectTransform[] dashes = [];

    private float played;
    /// <summary>
    /// The number last written to the countdown; -1 matches no real count, so the first Animate
    /// after Play writes the text.
    /// </summary>
    private int shownSecond = -1;
    private Action<bool>? finished;

    public static RewardedClipPanel Create(Component parent)
    {
        var root = UiBuilder.CreatePanel(parent, "RewardedClip", UiLayout.Fill, new Color(0.05f, 0.08f, 0.14f, 1f));
        UiBuilder.CreateLabel(root, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 90f), new Vector2(900f, 90f)),
            "ROADWISE", 76f, Color.White).Bold = true;
        // The panel lives as long as the process: the tagline follows the language each time it shows.
        TextLocalizator.Attach(UiBuilder.CreateLabel(root, "Tagline", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 170f), new Vector2(1100f, 44f)),
            "", 30f, new Color(1f, 1f, 1f, 0.8f)), LANG.Key.CLIP_TAGLINE);

        var road = UiBuilder.CreatePanel(root, "Road", UiLayout.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 10f), new Vector2(0f, 190f)),
            new Color(0.18f, 0.19f, 0.22f, 1f));
        road.RaycastTarget = false;
        var dashes = new RectTransform[DashCount];
        for (var i = 0; i < DashCount; i++)
        {
            var dash = UiBuilder.CreatePanel(road, "Dash" + i.ToString(CultureInfo.InvariantCulture),
                UiLayout.At(UiAnchor.MiddleLeft, new Vector2(i * DashSpacing, 0f), new Vector2(80f, 10f)), new Color(1f, 1f, 1f, 0.9f));
            dash.RaycastTarget = false;
            dashes[i] = dash.RectTransform;
        }
        var car = UiBuilder.CreatePanel(road, "Car", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(200f, 45f), new Vector2(170f, 62f)),
            new Color(0.85f, 0.16f, 0.12f, 1f), 16f);
        car.RaycastTarget = false;
        UiBuilder.CreatePanel(car, "Windows", UiLayout.At(UiAnchor.Center, new Vector2(10f, -4f), new Vector2(90f, 26f)),
            new Color(0.65f, 0.85f, 1f, 1f), 8f).RaycastTarget = false;

        var bar = UiBuilder.CreateFillBar(root, "Progress", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -90f), new Vector2(900f, 22f)),
            new Color(1f, 1f, 1f, 0.15f), new Color(1f, 0.8f, 0.18f, 1f), 0f);
        var countdown = UiBuilder.CreateLabel(root, "lblCountdown", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -130f), new Vector2(900f, 40f)),
            "", 28f, Color.White);
        var close = UiBuilder.CreateButton(root, "Close", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(64f, 64f)),
            "X", new Color(1f, 1f, 1f, 0.15f), Color.White, 32f, 32f);

        var panel = root.GameObject.AddComponent(new RewardedClipPanel
        {
            progress = bar,
            lblCountdown = countdown,
            car = car.RectTransform,
            dashes = dashes,
        });
        // Wired last because the handler belongs to the component just created.
        close.OnClick.AddListener(panel.OnCloseClicked);
        root.GameObject.SetActive(false);
        return panel;
    }

    public bool IsPlaying => finished is not null;

    /// <summary>Plays the clip; <paramref name="onFinished"/> learns once whether it was watched to the end.</summary>
    public void Play(Action<bool> onFinished)
    {
        finished = onFinished;
        played = 0f;
        shownSecond = -1;
        GameObject.SetActive(true);
        // Draws time zero at once, so the bar, car and countdown start in place without waiting
        // for an Update.
        Animate();
    }

    protected override void Update()
    {
        if (finished is null)
        {
            return;
        }
        played += World.Time.UnscaledDeltaTime;
        // Tested before drawing, so during Update the bar stays below full and the countdown never
        // reaches 0.
        if (played >= seconds)
        {
            Finish(true);
            return;
        }
        Animate();
    }

    public void OnCloseClicked() => Finish(false);

    private void Animate()
    {
        // The road runs under a car that sways a little: no allocation, just positions.
        var offset = played * 420f % DashSpacing;
        for (var i = 0; i < dashes.Length; i++)
        {
            // The offset wraps at one spacing, when each dash takes its left neighbour's place, so
            // the jump is invisible. At 1 s, 420 % 160 = 100: dash 0 sits at -100 and dash 1 at
            // 60.
            dashes[i].AnchoredPosition = new Vector2(i * DashSpacing - offset, 0f);
        }
        if (car is not null)
        {
            // Starts from the position set in Create and drifts right 120 units a second, reaching
            // x = 800 at 5 s.
            car.AnchoredPosition = new Vector2(200f + played * 120f, 45f + MathF.Sin(played * 3f) * 4f);
        }
        if (progress is not null)
        {
            progress.Value = played / seconds;
        }
        // Rounds up, so a started second still counts: with 5 s, 4.2 s played leaves 0.8 and shows
        // 1.
        var left = (int)MathF.Ceiling(seconds - played);
        // Builds the string only when the whole second changes, not on each frame.
        if (left != shownSecond && lblCountdown is not null)
        {
            shownSecond = left;
            lblCountdown.Text = Localizator.Instance.GetString(LANG.Key.SECONDS_TO_REWARD) + ": " + left.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Finish(bool watched)
    {
        var onFinished = finished;
        if (onFinished is null)
        {
            return;
        }
        // Cleared before the callback runs, so IsPlaying is already false inside it and a second
        // Finish stops at the null check, keeping the report to one.
        finished = null;
        World.Destroy(GameObject);
        onFinished(watched);
    }
}
