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
    private int next;
    private bool inside;
    private int shownStep = -2;
    private int shownDistance = -1;
    private string[] texts = [];

    // The line changes every few metres while driving: its texts up to a town's length are made
    // when the level starts, so driving makes no garbage.
    private const int MadeMetres = 1500;
    private string[][] lines = [];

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
        lines = new string[texts.Length][];
        for (var t = 0; t < texts.Length; t++)
        {
            lines[t] = new string[MadeMetres / DISTANCE_STEP + 1];
            for (var step = 0; step < lines[t].Length; step++)
            {
                lines[t][step] = Line(t, step * DISTANCE_STEP);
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
        route ??= World.FindObjectOfType<LevelRoute>();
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
        var metres = Math.Max(0, (int)MathF.Round(toGo / DISTANCE_STEP) * DISTANCE_STEP);
        Show(true);
        if (label is not null && (text != shownStep || metres != shownDistance))
        {
            shownStep = text;
            shownDistance = metres;
            var step = metres / DISTANCE_STEP;
            label.Text = step < lines[text].Length ? lines[text][step] : Line(text, metres);
        }
    }

    private void Show(bool on)
    {
        if (line is not null && line.ActiveSelf != on)
        {
            line.SetActive(on);
        }
    }

    private string Line(int text, int metres) => texts[text] + "   " + metres.ToString(CultureInfo.InvariantCulture) + " m";

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
