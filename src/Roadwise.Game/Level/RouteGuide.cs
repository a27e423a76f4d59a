using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;

namespace Roadwise.Game.Level;

/// <summary>
/// The HUD's line that says what comes next on the level's route: the turn at the next junction
/// and how far off it is, then the parking box once the last junction is behind. A junction counts
/// as behind once the car has been inside it and left it again.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    /// <summary>Distances are shown rounded to this many metres.</summary>
    public const int DISTANCE_STEP = 5;

    public GameController? game;

    public Label? label;

    /// <summary>The line's backdrop, hidden with it.</summary>
    public GameObject? line;

    private LevelRoute? route;
    private bool lookedForRoute;
    private int next;
    private bool inside;
    private int shownStep = -2;
    private int shownDistance = -1;
    private string[] texts = [];

    // Every line it can show, made when it starts: driving along allocates nothing.
    private readonly string[,] lines = new string[4, MAX_SHOWN / DISTANCE_STEP + 1];

    /// <summary>Farther than this shows as this.</summary>
    public const int MAX_SHOWN = 995;

    /// <summary>The index of the route step the line speaks of; the step count once it speaks of the parking box.</summary>
    public int NextStep => next;

    protected override void Start()
    {
        texts =
        [
            "←  " + Localizator.Instance.GetString(LANG.Key.NEXT_TURN_LEFT),
            "↑  " + Localizator.Instance.GetString(LANG.Key.NEXT_STRAIGHT_ON),
            "→  " + Localizator.Instance.GetString(LANG.Key.NEXT_TURN_RIGHT),
            "P  " + Localizator.Instance.GetString(LANG.Key.NEXT_PARK),
        ];
        for (var t = 0; t < texts.Length; t++)
        {
            for (var d = 0; d < lines.GetLength(1); d++)
            {
                lines[t, d] = texts[t] + "   " + (d * DISTANCE_STEP).ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
        Show(false);
    }

    protected override void Update()
    {
        var car = game?.vehicle;
        if (car is null || game!.IsLevelCompleted || game.IsLevelFailed)
        {
            Show(false);
            return;
        }
        if (!lookedForRoute)
        {
            // The level has arrived with the car: its route is there, or there is none (the
            // motorway, free ride). Looked for once: a search of every scene each frame costs.
            lookedForRoute = true;
            route = World.FindObjectOfType<LevelRoute>();
        }
        if (route?.level is not { } level || route.waypoints.Count == 0)
        {
            Show(false);
            return;
        }
        var passes = level.Route.Passes;
        var p = car.Transform.Position;
        var reach = level.Map.JunctionReach;
        if (next < passes.Count)
        {
            var distance = Flat(passes[next].Position - p).Length();
            if (distance < reach)
            {
                inside = true;
            }
            else if (inside && distance > reach + 3f)
            {
                inside = false;
                next++;
            }
        }
        float toGo;
        int text;
        if (next < passes.Count && next < route.steps.Count)
        {
            toGo = Flat(passes[next].Position - p).Length() - reach;
            text = route.steps[next].turn switch
            {
                RouteTurn.LEFT => 0,
                RouteTurn.RIGHT => 2,
                _ => 1,
            };
        }
        else
        {
            toGo = Flat(route.waypoints[^1] - p).Length();
            text = 3;
        }
        var metres = Math.Clamp((int)MathF.Round(toGo / DISTANCE_STEP) * DISTANCE_STEP, 0, MAX_SHOWN / DISTANCE_STEP * DISTANCE_STEP);
        Show(true);
        if (label is not null && (text != shownStep || metres != shownDistance))
        {
            shownStep = text;
            shownDistance = metres;
            label.Text = lines[text, metres / DISTANCE_STEP];
        }
    }

    private void Show(bool on)
    {
        if (line is not null && line.ActiveSelf != on)
        {
            line.SetActive(on);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
