using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>
/// The driving HUD's own controls: the two blinker toggles and the seat-belt button. The toggles
/// work like a real indicator stalk: switching one on switches the other off.
/// </summary>
public sealed class UIController : Behaviour
{
    public Toggle? leftBlinker;

    public Toggle? rightBlinker;

    /// <summary>Shown until pressed; the belt cannot be undone.</summary>
    public Button? seatBelt;

    public SFX? sfx;

    public bool seatbeltOK;

    private BlinkerAnimation? leftAnimation;
    private BlinkerAnimation? rightAnimation;
    private PlayerController? player;

    protected override void Start()
    {
        leftBlinker?.OnValueChanged.AddListener(_ => OnLeftBlinkerClicked());
        rightBlinker?.OnValueChanged.AddListener(_ => OnRightBlinkerClicked());
        seatBelt?.OnClick.AddListener(OnSeatBeltClicked);
        leftAnimation = leftBlinker?.GetComponent<BlinkerAnimation>();
        rightAnimation = rightBlinker?.GetComponent<BlinkerAnimation>();
        BlinkersOff();
    }

    public void OnLeftBlinkerClicked()
    {
        var on = leftBlinker?.IsOn == true;
        if (on && rightBlinker is { IsOn: true })
        {
            // One stalk: the car can only signal one way, so the HUD must not show both.
            rightBlinker.SetIsOnWithoutNotify(false);
        }
        Player()?.LeftBlinker(on);
        PlayBlinkerSound();
    }

    public void OnRightBlinkerClicked()
    {
        var on = rightBlinker?.IsOn == true;
        if (on && leftBlinker is { IsOn: true })
        {
            leftBlinker.SetIsOnWithoutNotify(false);
        }
        Player()?.RightBlinker(on);
        PlayBlinkerSound();
    }

    public void PlayBlinkerSound()
    {
        if (sfx is null)
        {
            return;
        }
        if (leftBlinker?.IsOn == true || rightBlinker?.IsOn == true)
        {
            sfx.PlayBlinker();
        }
        else
        {
            sfx.StopBlinker();
        }
    }

    /// <summary>Both toggles and the car's indicators off, the animations and the tick stopped.</summary>
    public void BlinkersOff()
    {
        if (leftBlinker is not null)
        {
            leftBlinker.IsOn = false;
        }
        if (rightBlinker is not null)
        {
            rightBlinker.IsOn = false;
        }
        Player()?.BlinkersOff();
        leftAnimation?.Stop();
        rightAnimation?.Stop();
        sfx?.StopBlinker();
    }

    public void OnSeatBeltClicked()
    {
        var effects = sfx ?? World.FindObjectOfType<SFX>();
        effects?.PlayOnce(effects.seatbelt);
        seatBelt?.GameObject.SetActive(false);
        seatbeltOK = true;
    }

    // The car arrives after the HUD and goes with a restart; look again whenever it is missing.
    private PlayerController? Player()
    {
        if (player is null || player.IsDestroyed)
        {
            player = World.FindObjectOfType<PlayerController>();
        }
        return player;
    }
}
