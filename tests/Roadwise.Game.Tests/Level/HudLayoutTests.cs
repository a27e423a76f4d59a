/*
 * Starts a run for several window shapes and control settings and compares the screen rectangles
 * of the HUD pieces pair by pair. Preferences and screen size are set before the run starts, and
 * two frames pass before the rectangles are read.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Tests.Level;

/// <summary>The driving HUD's pieces keep clear of each other however the window is shaped.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HudLayoutTests : IDisposable
{
    private static readonly string[] Pieces =
    [
        "RunXP", "SpeedLimitSign", "MinimapImage", "btnPause", "SeatBelt", "LeftBlinker", "RightBlinker", "RouteGuide",
        "Readout", "panelPedals", "panelSteeringArrows", "panelSteeringJoystick", "panelAutoTransmission", "panelManualTransmission",
    ];

    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(1280, 720, 0, 1)]
    [InlineData(600, 900, 0, 1)]
    [InlineData(1920, 1080, 3, 0)]
    [InlineData(800, 600, 3, 0)]
    public void No_two_pieces_overlap(int width, int height, int steering, int transmission)
    {
        run.Prefs.SetInt(PrefsKeys.PREFS_STEERING, steering);
        run.Prefs.SetInt(PrefsKeys.PREFS_TRANSMISSION, transmission);
        run.World.Input.ScreenSize = new Vector2(width, height);
        run.Start().Go();
        run.Frames(2);

        // Names that Find does not return are dropped, since not every piece need be present under
        // each setting. The count check below stops a nearly empty list from passing.
        var shown = Pieces.Select(name => (name, go: run.World.Find(name))).Where(p => p.go is not null)
            .Select(p => (p.name, rect: RectTransform.Of(p.go!).ScreenRect)).ToList();
        var overlaps = new List<string>();
        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].rect, shown[j].rect);
                // The comparisons are strict, so pieces that only touch do not overlap: one ending
                // at x = 100 and another starting there is allowed.
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                {
                    overlaps.Add($"{shown[i].name} {a} and {shown[j].name} {b}");
                }
            }
        }
        Assert.True(shown.Count >= 10, "only " + string.Join(", ", shown.Select(s => s.name)));
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }
}
