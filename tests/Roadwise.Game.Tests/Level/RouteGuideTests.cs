/*
 * Checks the written route guidance and the route map on the real city's levels. The guide test
 * lets the demo drive a level to its end while it samples the label's sign and distance every
 * frame, then judges the whole sequence. The map test toggles the map with a key and restarts the
 * run to see that the stored choice holds.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;

namespace Roadwise.Game.Tests.Level;

/// <summary>What the route's pieces tell a driver on the real city's levels, driven by the demo.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RouteGuideTests : IDisposable
{
    private readonly LevelRun run = new(realCity: true);

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(3, "↑→P")]
    [InlineData(4, "←→↑P")]
    public void The_guide_line_announces_each_step_then_the_box_counting_down_to_each(int level, string announced)
    {
        run.Start(map: 0, level: level);
        var guide = run.World.FindObjectOfType<RouteGuide>()!;
        var label = guide.label!;
        var said = new List<(char Sign, int Metres)>();
        run.Click("btnStartDemo");
        var ended = run.RunUntil(() =>
        {
            if (label.GameObject.ActiveInHierarchy && label.Text.Length > 0)
            {
                var sign = label.Text[0];
                // Takes the number between the last two spaces: for a text such as "↑ 120 m" the
                // search starts at the last digit, finds the space before 120, and ^2 cuts off "
                // m".
                var metres = int.Parse(label.Text[(label.Text.LastIndexOf(' ', label.Text.Length - 3) + 1)..^2]);
                // Stores a reading when sign or distance changes, so the list holds the steps of
                // the countdown and not one entry per frame.
                if (said.Count == 0 || said[^1] != (sign, metres))
                {
                    said.Add((sign, metres));
                }
            }
            return run.Results.Count > 0;
        }, 300f);

        Assert.True(ended, "the demo did not finish");
        Assert.True(run.Results[0].Completed, run.Results[0].Reason);
        // Distinct keeps the order of first appearance, so this checks the order in which signs
        // first show; a sign that returns later is not counted again.
        Assert.Equal(announced, string.Concat(said.Select(s => s.Sign).Distinct()));
        foreach (var group in said.GroupBy(s => s.Sign))
        {
            var metres = group.Select(s => s.Metres).ToList();
            // Nearer all the way, give or take one rounding step as the car swings into a turn.
            Assert.True(metres.Zip(metres.Skip(1)).All(p => p.Second <= p.First + RouteGuide.DISTANCE_STEP),
                $"{group.Key}: {string.Join(", ", metres)}");
            Assert.True(metres[^1] <= 10, $"{group.Key} ends at {metres[^1]} m");
        }
        Assert.False(label.GameObject.ActiveInHierarchy, "the line stays after the level ended");
    }

    [Fact]
    public void The_route_map_is_on_at_first_M_switches_it_off_for_this_and_later_runs()
    {
        run.Start(map: 0, level: 3).Go();
        var map = run.World.FindObjectOfType<RouteMap>()!;
        Assert.True(map.IsShown);
        Assert.True(run.Shown(run.World.Find(PlayerIndicator.MINIMAP_IMAGE)));

        run.World.Input.TapKey(Key.M);
        run.Frames(2);
        Assert.False(map.IsShown);
        Assert.Null(run.World.Find(PlayerIndicator.MINIMAP_IMAGE));
        Assert.False(map.minimapCamera!.Enabled);
        Assert.Equal(0, run.OnDisk(PrefsKeys.PREFS_ROUTE_MAP));

        run.Click("btnPause");
        run.Click("btnRestart");
        run.WaitForStartPanel();
        // The map is looked up anew after the restart, and it must come up hidden from the stored
        // 0 without another key press.
        Assert.False(run.World.FindObjectOfType<RouteMap>()!.IsShown);
    }
}
