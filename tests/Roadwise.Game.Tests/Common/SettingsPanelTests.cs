/*
 * Checks how the steering and gearbox choices travel between stored preferences, the settings
 * panel's toggles and its two buttons. The constructor builds a small screen with a panel under
 * it, and a counter records calls to the settingsClosed callback. Tests either store values and
 * run a frame to see the toggles, or set the toggles and press a button. Results are then read
 * through Reopen, using the preference keys directly.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Tests.Common;

/// <summary>
/// The Settings setters and getters are static, so tests share state beyond their own fields. xUnit
/// runs the classes of one collection one after another, which keeps them from changing it under
/// each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly TestGame fresh = new();
    private readonly GameObject panel;
    private readonly Settings settings;
    private int closedCalls;

    public SettingsPanelTests()
    {
        var screen = new GameObject(fresh.World, "vehicle_select");
        panel = new GameObject(fresh.World, "panelSettings");
        panel.Transform.SetParent(screen.Transform);
        settings = screen.AddComponent<Settings>();
        settings.panelSettings = panel;
        settings.settingsClosed = () => closedCalls++;
    }

    public void Dispose() => fresh.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(2, 1)]
    public void Steering_and_gearbox_are_saved_at_once_and_read_back(int steering, int transmission)
    {
        Settings.SetSteeringType(steering);
        Settings.SetTransmissionType(transmission);

        Assert.Equal(steering, Settings.GetSteeringType());
        Assert.Equal(transmission, Settings.GetTransmissionType());
        // The fallback of -100 matches no test case, so a key that was never written fails here
        // instead of passing as a default.
        var next = fresh.Reopen();
        Assert.Equal(steering, next.GetInt("prefs_steering", -100));
        Assert.Equal(transmission, next.GetInt("prefs_transmission", -100));
    }

    [Theory]
    [InlineData(null, null, 2, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(1, 0, 1, 0)]
    // Values no toggle stands for (an edited file) show the defaults instead of failing the screen.
    [InlineData(7, -2, 2, 1)]
    public void The_panel_opens_on_the_stored_choice(int? storedSteering, int? storedTransmission, int steeringOn, int transmissionOn)
    {
        if (storedSteering is int s)
        {
            fresh.Prefs.SetInt("prefs_steering", s);
        }
        if (storedTransmission is int t)
        {
            fresh.Prefs.SetInt("prefs_transmission", t);
        }

        fresh.Frames(1);

        Assert.Equal(OnlyOn(4, steeringOn), settings.steering);
        Assert.Equal(OnlyOn(2, transmissionOn), settings.transmission);
        // Opening the panel must not write anything: with nothing stored the key has to stay
        // absent, and a stored 7 has to remain 7 although toggle 2 is shown.
        Assert.Equal(storedSteering, fresh.Prefs.HasKey("prefs_steering") ? fresh.Prefs.GetInt("prefs_steering") : null);
    }

    [Fact]
    public void Fresh_install_OK_stores_arrows_and_automatic_and_moves_on()
    {
        fresh.Frames(1);

        settings.OnOkClicked();

        var next = fresh.Reopen();
        Assert.Equal(2, next.GetInt("prefs_steering", -100));
        Assert.Equal(1, next.GetInt("prefs_transmission", -100));
        Assert.Equal(1, closedCalls);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// With several toggles on, the highest index wins: steering toggles 1 and 3 store 3. With none
    /// on, 0 is stored.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false, false }, new[] { false, false }, 0, 0)]
    [InlineData(new[] { false, true, false, true }, new[] { true, true }, 3, 1)]
    [InlineData(new[] { true, true, false, false }, new[] { true, false }, 1, 0)]
    [InlineData(new[] { false, false, true, false }, new[] { false, true }, 2, 1)]
    public void Both_buttons_store_the_last_toggle_that_is_on(bool[] steering, bool[] transmission, int storedSteering, int storedTransmission)
    {
        foreach (var ok in new[] { true, false })
        {
            // The second pass needs a clean start, because the first has already stored values,
            // counted a close or hidden the panel.
            fresh.Prefs.DeleteAll();
            panel.SetActive(true);
            closedCalls = 0;
            settings.steering = (bool[])steering.Clone();
            settings.transmission = (bool[])transmission.Clone();

            if (ok)
            {
                settings.OnOkClicked();
            }
            else
            {
                settings.OnCloseClicked();
            }

            var next = fresh.Reopen();
            Assert.Equal(storedSteering, next.GetInt("prefs_steering", -100));
            Assert.Equal(storedTransmission, next.GetInt("prefs_transmission", -100));
            // OK leaves the screen; Close only hides the panel and the player stays.
            Assert.Equal(ok ? 1 : 0, closedCalls);
            Assert.Equal(ok, panel.ActiveSelf);
        }
    }

    private static bool[] OnlyOn(int length, int index)
    {
        var toggles = new bool[length];
        toggles[index] = true;
        return toggles;
    }
}
