using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Traffic;

/// <summary>
/// The motorway's referee, on the map's highway controller object next to its
/// <see cref="HighwayTrafficController"/>: once the player's car enters the level's GAME_START
/// marker it follows the car's progress along the reference waypoints (forward only, round the
/// loop as many times as it goes), keeps the wrong-way block a few waypoints behind it, and sets
/// the mode's rules up: the 100 km/h limit and the checkpoints in career and race, no speed-limit
/// sign in free ride.
/// </summary>
public sealed class HighwayGameController : Behaviour
{
    /// <summary>The limit on the motorway until a sign says otherwise, km/h.</summary>
    public const int MOTORWAY_LIMIT = 100;

    /// <summary>The motorway's sky: its colour is the top of the sky.</summary>
    public Material? skybox;

    /// <summary>The sky at the horizon, and the haze the distance fades into.</summary>
    public Color horizon = new(0.80f, 0.86f, 0.92f);

    /// <summary>Where the haze begins and where it hides everything, metres: open country is seen far.</summary>
    public float hazeStart = 350f;

    public float hazeEnd = 2600f;

    /// <summary>How far the run's cameras draw on this map, metres.</summary>
    public float viewDistance = 2800f;

    /// <summary>The player's car, found by <see cref="Initialize"/>.</summary>
    public VehicleController? player;

    /// <summary>Parent of the reference waypoints, in driving order round the loop.</summary>
    public GameObject? path;

    /// <summary>Not read.</summary>
    public float wpSwitchRadius = 5f;

    /// <summary>How many waypoints behind the car the wrong-way block sits.</summary>
    public int directionBlockWPDistance = 4;

    public GameObject? wrongDirectionBlock;

    /// <summary>The waypoint the car is nearest to within the search window (0 … wpCount − 1).</summary>
    public int currentWP;

    /// <summary>The same position counted on and on round the loop, never wrapped.</summary>
    public int currentWPNoMod;

    public Transform[] waypoints = [];

    /// <summary>Nothing on the motorway runs before the car has entered the GAME_START marker.</summary>
    public bool isReady;

    public int wpCount;

    /// <summary>Scratch vector of the nearest-waypoint search.</summary>
    public Vector3 directionToWaypoint;

    private Material? previousSky;
    private Color previousHaze;
    private float previousHazeStart;
    private float previousHazeEnd;
    private bool skyApplied;

    protected override void Start()
    {
        ApplySky();
        var children = path?.Transform.Children;
        wpCount = children?.Count ?? 0;
        waypoints = new Transform[wpCount];
        for (var i = 0; i < wpCount; i++)
        {
            waypoints[i] = children![i];
        }
    }

    protected override void OnDestroy()
    {
        // The world outlives the map: the next map gets the sky it had before this one.
        if (skyApplied)
        {
            World.Render.Skybox = previousSky;
            World.Render.FogColor = previousHaze;
            World.Render.FogStart = previousHazeStart;
            World.Render.FogEnd = previousHazeEnd;
        }
    }

    /// <summary>The car has entered a GAME_START marker: the first time, the motorway's rules and tracking begin.</summary>
    public void Initialize()
    {
        if (isReady)
        {
            return;
        }
        var game = World.FindObjectOfType<GameController>();
        player = game?.vehicle ?? World.FindObjectOfType<VehicleController>();
        switch (MainMenuState.GAME_MODE)
        {
            case MainMenuState.GameMode.CAREER:
            case MainMenuState.GameMode.MULTIPLAYER:
                if (player?.GetComponent<SpeedLimitDetector>() is { } limit)
                {
                    limit.speedLimit = MOTORWAY_LIMIT;
                }
                if (game?.speedLimit is { } label)
                {
                    label.Text = "100";
                }
                if (player is not null && player.GetComponent<HighwayCheckpointDetector>() is null)
                {
                    player.GameObject.AddComponent<HighwayCheckpointDetector>();
                }
                break;
            case MainMenuState.GameMode.FREE_RIDE:
                game?.speedLimit?.Transform.Parent?.GameObject.SetActive(false);
                break;
        }
        var a = FindClosestWP();
        currentWP = a + 1;
        currentWPNoMod = a + 2;
        isReady = true;
    }

    protected override void Update()
    {
        if (!isReady || player is null || player.IsDestroyed || wpCount == 0)
        {
            return;
        }
        UpdateCurrentWP();
        if (wrongDirectionBlock is not null)
        {
            // Turned with its waypoint, so the block lies across the road however the road runs.
            var behind = waypoints[HighwayUtils.GetCircularIndex(wpCount, currentWP, -directionBlockWPDistance)];
            wrongDirectionBlock.Transform.SetPositionAndRotation(behind.Position, behind.Rotation);
        }
    }

    /// <summary>The reference waypoint nearest the car over the whole loop (the first of equals); 0 without waypoints.</summary>
    public int FindClosestWP()
    {
        if (player is null)
        {
            return 0;
        }
        var at = player.Transform.Position;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < waypoints.Length; i++)
        {
            directionToWaypoint = waypoints[i].Position - at;
            var d = directionToWaypoint.LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Of the five waypoints from <see cref="currentWPNoMod"/> on, the nearest to the car becomes
    /// the current one: the count moves forward with the car and never back.
    /// </summary>
    public void UpdateCurrentWP()
    {
        var at = player!.Transform.Position;
        var best = currentWPNoMod;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < 5; k++)
        {
            var counter = currentWPNoMod + k;
            directionToWaypoint = waypoints[counter % wpCount].Position - at;
            var d = directionToWaypoint.LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = counter;
            }
        }
        currentWPNoMod = best;
        currentWP = best % wpCount;
    }

    /// <summary>The waypoint before the current one, wrapping.</summary>
    public int GetLastWP() => currentWP == 0 ? wpCount - 1 : currentWP - 1;

    private void ApplySky()
    {
        if (skybox is null)
        {
            return;
        }
        previousSky = World.Render.Skybox;
        previousHaze = World.Render.FogColor;
        previousHazeStart = World.Render.FogStart;
        previousHazeEnd = World.Render.FogEnd;
        World.Render.Skybox = skybox;
        World.Render.FogColor = horizon;
        World.Render.FogStart = hazeStart;
        World.Render.FogEnd = hazeEnd;
        skyApplied = true;
        // The run's cameras draw the sky; they are the game screen's and go with it. One that
        // draws into a picture (the minimap) keeps its own.
        foreach (var camera in World.FindObjectsOfType<Camera>(includeInactive: true))
        {
            if (camera.TargetTexture is not null)
            {
                continue;
            }
            camera.SkyTop = skybox.Color;
            camera.SkyHorizon = horizon;
            camera.FarClip = Math.Max(camera.FarClip, viewDistance);
        }
    }
}
