using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The route map: the minimap with the player's marker, the parking box's marker and the route's
/// line. The race always shows it; in a career level or a free ride it is the player's setting,
/// on until switched off with M (or the pause panel's toggle), and remembered. The markers follow
/// the car, or the person while they walk, and point at the level's parking box.
/// </summary>
public sealed class RouteMap : Behaviour
{
    public GameController? game;

    public GameObject? minimapImage;

    public Camera? minimapCamera;

    public PlayerIndicator? playerIndicator;

    public TargetIndicator? targetIndicator;

    /// <summary>The pause panel's switch, kept in step with the map.</summary>
    public Toggle? toggle;

    public bool IsShown { get; private set; }

    private GameObject? target;
    private bool lookedForTarget;
    private CharacterEnterExit? walker;

    protected override void Start()
    {
        Show(MainMenuState.GAME_MODE == MainMenuState.GameMode.MULTIPLAYER || Settings.GetRouteMap());
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (on != IsShown)
            {
                Switch();
            }
        });
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.M) && MainMenuState.GAME_MODE != MainMenuState.GameMode.MULTIPLAYER)
        {
            Switch();
        }
        var car = game?.vehicle;
        if (car is null)
        {
            return;
        }
        if (!lookedForTarget)
        {
            // The level has arrived with the car: its parking box is there, or there is none (free ride).
            lookedForTarget = true;
            target = World.FindObjectOfType<LevelFinish>()?.GameObject;
            walker = game!.Character?.GetComponent<CharacterEnterExit>();
        }
        var follow = walker is { Car: null } ? walker.GameObject : car.GameObject;
        if (playerIndicator is not null)
        {
            playerIndicator.player = follow;
        }
        if (targetIndicator is not null)
        {
            targetIndicator.player = follow;
            targetIndicator.target = target;
            // Free ride has nowhere to go.
            if (targetIndicator.GameObject.ActiveSelf != (target is not null))
            {
                targetIndicator.GameObject.SetActive(target is not null);
            }
        }
    }

    /// <summary>Shows or hides the map and stores the choice.</summary>
    public void Switch()
    {
        Show(!IsShown);
        Settings.SetRouteMap(IsShown);
    }

    private void Show(bool on)
    {
        IsShown = on;
        minimapImage?.SetActive(on);
        // A hidden map costs no drawing.
        if (minimapCamera is not null)
        {
            minimapCamera.Enabled = on;
        }
        if (toggle is not null && toggle.IsOn != on)
        {
            toggle.SetIsOnWithoutNotify(on);
        }
    }
}
