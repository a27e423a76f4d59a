/*
 * Ends runs by calling LevelCompleted or LevelFailed directly and checks the result event, the
 * panels and the saved values. Score events are pushed through the car's monitor; the score
 * controller takes them newest first, one each time the event line is free, and the ending settles
 * those still waiting. Tests that need everything shown beforehand use Consume, while others end
 * the run with events pending. OnDisk reads the saved file, Prefs the store in memory.
 */
using Roadwise.Engine;
using Roadwise.Game.Menus;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Level;

/// <summary>How a run ends: stars, XP and progress stored, the panel shown, and what no longer counts.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelResultTests : IDisposable
{
    /// <summary>
    /// Without a finish box, the car cannot park its way to a completion; the tests choose the
    /// moment.
    /// </summary>
    private readonly LevelRun run = new(new TestLevel { FinishZ = null });

    public void Dispose() => run.Dispose();

    /// <summary>Pushes the events in order and waits until the line has shown every one of them.</summary>
    private void Consume(params int[] xps)
    {
        // A faster fade keeps each event's 8.5 s on screen short; the order of things stays.
        run.EventLine.animationSpeed = 20f;
        // All are pushed before a frame runs, so the line takes the last one first. The XP sum and
        // the violation count do not depend on that order.
        foreach (var xp in xps)
        {
            run.Push(xp, (xp < 0 ? "-" : "+") + Math.Abs(xp) + " XP TEST!");
        }
        // The stack is already empty when the last event goes on the line, so the line must also
        // have stopped.
        Assert.True(run.RunUntil(() => run.Score.events.Count == 0 && run.EventLine.state == UIEventMessage.State.STOPPED, 30f));
    }

    /// <summary>
    /// Worked cases: 40 - 10 leaves 30 XP and one violation, so 3 - 1 = 2 stars. Four violations
    /// stop at 0 stars and the level still passes with 260 XP. A sum of exactly 0 is a pass too;
    /// only a negative sum fails.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 3, 0)]
    [InlineData(new[] { 100, -10, -10 }, 1, 80)]
    [InlineData(new[] { 40, -10 }, 2, 30)]
    [InlineData(new[] { 300, -10, -10, -10, -10 }, 0, 260)]
    [InlineData(new[] { 30, -30 }, 3 - 1, 0)]
    public void Three_stars_less_one_per_violation_and_the_run_xp_are_stored_with_the_pass_and_the_next_unlock(int[] events, int stars, int xp)
    {
        // A balance that is not zero shows that the run's XP is added to it and does not replace
        // it.
        run.Prefs.SetInt("xp_level", 1000);
        run.Start(level: 4).Go();
        Consume(events);
        var writes = 0;
        // Subscribed just before the ending, so saves made while starting or driving are not
        // counted.
        run.Prefs.Saved += () => writes++;

        run.Game.LevelCompleted();

        // All of the result in one write: the XP without the unlock is never on disk.
        Assert.Equal(1, writes);
        run.Frames(1);
        Assert.True(run.Shown(run.Game.panelLevelCompleted));
        Assert.True(run.Shown(run.Game.panelLevelCompletedButtons));
        Assert.False(run.Shown(run.Game.panelLevelFailed));
        Assert.Equal("奖励分数: " + xp, run.Game.completedXP!.Text);
        var starRow = run.Game.completedStars!;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < stars, starRow.starsOn[i].ActiveSelf);
            Assert.Equal(i >= stars, starRow.starsOff[i].ActiveSelf);
        }
        Assert.Equal(1000 + xp, run.OnDisk("xp_level"));
        Assert.Equal(stars, run.OnDisk("level_stars_4"));
        Assert.Equal(1, run.OnDisk("level_passed_4"));
        Assert.Equal(1, run.OnDisk("level_5"));
        // Violations are counted in full even where the stars have reached 0: four negative events
        // give 0 stars and 4 violations.
        Assert.Equal(new LevelResult(true, 0, 4, stars, xp, events.Count(e => e < 0), ""), Assert.Single(run.Results));
    }

    [Fact]
    public void A_negative_run_fails_with_too_many_mistakes_and_stores_only_the_charge()
    {
        // The run sums to 40 - 80 = -40, so the balance goes from 50 to 10.
        run.Prefs.SetInt("xp_level", 50);
        run.Prefs.SetInt("level_stars_2", 3);
        run.Start(level: 2).Go();
        Consume(40, -80);

        run.Game.LevelCompleted();
        run.Frames(1);

        Assert.True(run.Shown(run.Game.panelLevelFailed));
        Assert.True(run.Shown(run.Game.panelLevelFailedButtons));
        Assert.False(run.Shown(run.Game.panelLevelCompleted));
        Assert.Equal("太多失误", run.Game.lblLevelFailedDetails!.Text);
        Assert.Equal("-40 XP", run.Game.lblLevelFailedXp!.Text);
        Assert.True(run.Shown(run.Game.lblLevelFailedXp.GameObject));
        Assert.Equal(10, run.OnDisk("xp_level"));
        // An earlier completion's stars stay; nothing of this run is written but the XP.
        Assert.Equal(3, run.Prefs.GetInt("level_stars_2", -1));
        Assert.False(run.Prefs.HasKey("level_passed_2"));
        Assert.False(run.Prefs.HasKey("level_3"));
        Assert.Equal(new LevelResult(false, 0, 2, 0, -40, 1, "太多失误"), Assert.Single(run.Results));
    }

    /// <summary>
    /// Indexes start at 0, so the last is 23 on a map of 24 levels and 11 on the highway's 12. The
    /// key for the following index is written even there.
    /// </summary>
    [Theory]
    [InlineData(0, 22, "level_23", false)]
    [InlineData(0, 23, "level_24", true)]
    [InlineData(1, 23, "country_level_24", true)]
    [InlineData(2, 10, "highway_level_11", false)]
    [InlineData(2, 11, "highway_level_12", true)]
    public void The_last_level_of_a_map_shows_the_game_completed_panel_and_still_unlocks_the_next_index(int map, int level, string unlockKey, bool last)
    {
        run.Start(map, level).Go();

        run.Game.LevelCompleted();
        run.Frames(1);

        Assert.Equal(last, run.Shown(run.Game.panelGameCompleted));
        Assert.Equal(!last, run.Shown(run.Game.panelLevelCompleted));
        Assert.Equal(1, run.OnDisk(unlockKey));
        Assert.Equal(3, run.OnDisk(LevelPrefsHelper.GetMapPrefix(map) + "level_stars_" + level));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void After_the_last_level_that_is_built_the_maps_end_shows_instead_of_next(int level, bool end)
    {
        // Six of the city's 24 levels built, as on a build that has only L0..L5.
        ContentCatalog.Current = new ContentCatalog([("city", Enumerable.Range(0, 6), true)]);
        // The catalog replaces the one LevelRun's constructor set. Scenes for later levels are
        // still registered, so it is the catalog alone that makes level 5 the last.
        run.Start(0, level).Go();

        run.Game.LevelCompleted();
        run.Frames(1);

        Assert.Equal(end, run.Shown(run.Game.panelGameCompleted));
        Assert.Equal(!end, run.Shown(run.Game.panelLevelCompleted));
        Assert.Equal(1, run.OnDisk("level_" + (level + 1)));

        // Next, however it is reached, never leaves for a level that is not there.
        run.Game.OnNextLevelClicked();
        run.Frames(3);
        // From level 4 the selection moves to 5; at the end it stays on 5 and the panel remains.
        Assert.Equal(end ? level : level + 1, LevelSelector.SELECTED_LEVEL_INDEX);
        Assert.Equal(GameScene.Name, run.ActiveScene);
        if (end)
        {
            Assert.True(run.Shown(run.Game.panelGameCompleted));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_still_waiting_when_the_level_ends_count_in_the_result_and_are_listed(bool parked)
    {
        run.Start().Go();
        run.Frames(2);
        run.Push(30, "+30 XP A!");
        run.Push(-10, "-10 XP B!");
        run.Push(30, "+30 XP C!");
        // The newest goes on the line at once; the other two wait behind it.
        run.Frames(1);
        Assert.Equal(30, run.Score.xp);

        if (parked)
        {
            run.Game.LevelCompleted();
        }
        else
        {
            run.Game.LevelFailed("CRASHED!", -100);
        }
        // Pushed after the ending but before another frame, the tightest case for an event that
        // must not count.
        run.Push(-50, "-50 XP too late!");
        run.Frames(5);

        // Every event before the end counts, one shown and two at the end; none after it.
        var result = Assert.Single(run.Results);
        // A pass sums everything: 30 - 10 + 30 = 50, with one violation and so 2 stars. A failure
        // takes the flat -100 in place of that sum, yet still reports the violation.
        Assert.Equal(parked ? new LevelResult(true, 0, 0, 2, 50, 1, "") : new LevelResult(false, 0, 0, 0, -100, 1, "CRASHED!"), result);
        Assert.Equal(parked ? 50 : -100, run.OnDisk("xp_level"));
        var list = parked ? run.Game.lblCompletedEvents! : run.Game.lblFailedEvents!;
        // Only the two events that were waiting are listed, newest first; C, already on the line,
        // is left out.
        Assert.Equal("-10 XP B!\n+30 XP A!", list.Text);
        Assert.True(list.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds the endings in order, the expected outcome and the stored XP. The charge
    /// shows whether a second failure counted: two would store -200.
    /// </summary>
    public static TheoryData<string[], string, int> Endings => new()
    {
        // A crash after a pedestrian: the first failure stands.
        { ["fail:KILLED", "fail:CRASHED"], "failed:KILLED", -100 },
        // A wrecked car that rolls on into the box is still wrecked.
        { ["fail:CRASHED", "complete"], "failed:CRASHED", -100 },
        // A parked car hit by traffic has already passed.
        { ["complete", "fail:CRASHED"], "completed", 0 },
        { ["complete", "complete"], "completed", 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Only_the_first_ending_of_a_run_counts(string[] endings, string outcome, int storedXp)
    {
        run.Start().Go();
        foreach (var ending in endings)
        {
            if (ending == "complete")
            {
                run.Game.LevelCompleted();
            }
            else
            {
                // Cuts the five characters of "fail:", so "fail:KILLED" gives the reason "KILLED".
                run.Game.LevelFailed(ending[5..], -100);
            }
            run.Frames(2);
        }

        var result = Assert.Single(run.Results);
        Assert.Equal(outcome, result.Completed ? "completed" : "failed:" + result.Reason);
        Assert.Equal(storedXp, run.Prefs.GetInt("xp_level", 0));
        Assert.Equal(result.Completed, run.Shown(run.Game.panelLevelCompleted));
        Assert.Equal(!result.Completed, run.Shown(run.Game.panelLevelFailed));
        if (!result.Completed)
        {
            Assert.Equal(result.Reason, run.Game.lblLevelFailedDetails!.Text);
            Assert.False(run.Prefs.HasKey("level_passed_0"));
        }
        // Either outcome leaves the car held: full brake, and no control for the player.
        Assert.Equal(1f, run.Car.brake);
        Assert.False(run.Car.controlEnabled);
    }

    [Fact]
    public void Events_pushed_together_are_shown_newest_first_each_after_the_last_has_faded()
    {
        run.Start().Go();
        var warnings = 0;
        // Hooked before the pushes, so it can catch the warning for each negative event; only B is
        // one.
        run.World.Audio.OneShot += (_, clip, _) => warnings += clip == GameSounds.Warning ? 1 : 0;
        run.Push(30, "+30 XP A!");
        run.Push(-10, "-10 XP B!");
        run.Push(40, "+40 XP C!");

        run.Frames(1);
        Assert.Equal("+40 XP C!", run.EventLine.text!.Text);
        Assert.Equal(UIEventMessage.GREEN, run.EventLine.text.Color);
        Assert.Equal(40, run.Score.xp);
        Assert.Equal(2, run.Score.events.Count);

        // Nothing more is taken while the line is on screen, however long that is.
        Assert.True(run.RunUntil(() => run.Score.events.Count < 2, 12f));
        // One line takes about 3.9 + 4.6 = 8.5 s. The clock is read as it stands and not from the
        // push, so the range also has to hold the start-up.
        Assert.InRange(run.World.Time.Time, 8.2f, 9.5f);
        Assert.Equal("-10 XP B!", run.EventLine.text.Text);
        Assert.Equal(UIEventMessage.RED, run.EventLine.text.Color);
        Assert.Equal(30, run.Score.xp);
        Assert.Equal(1, run.Score.violationCount);
        Assert.Equal(1, warnings);

        Assert.True(run.RunUntil(() => run.Score.events.Count == 0, 12f));
        Assert.Equal("+30 XP A!", run.EventLine.text.Text);
        // The total grows as events are taken: 40, then 40 - 10 = 30, then 30 + 30 = 60.
        Assert.Equal(60, run.Score.xp);
        Assert.Equal(1, run.Score.violationCount);
        run.Frames(1);
        Assert.Equal("XP: 60", run.Game.lblXP!.Text);
    }

    [Fact]
    public void Events_not_yet_shown_when_the_level_ends_count_and_events_after_it_never_do()
    {
        run.Start().Go();
        run.Push(-50, "-50 XP LATE!");
        run.Push(100, "+100 XP FIRST!");
        // One frame takes only the event pushed last, the +100; the -50 is still waiting when the
        // level ends.
        run.Frames(1);
        Assert.Equal(100, run.Score.xp);

        run.Game.LevelCompleted();
        run.Push(-70, "-70 XP AFTER!");
        // 30 s would be enough for three lines of 8.5 s, so an event still due to be taken would
        // have been.
        run.Seconds(30f);

        Assert.Equal(50, run.Score.xp);
        Assert.Equal(1, run.Score.violationCount);
        // The late event stays on the stack untaken, while the -50 was settled at the ending: 100
        // - 50 = 50, one violation, 2 stars.
        Assert.Equal("-70 XP AFTER!", Assert.Single(run.Score.events).message);
        Assert.Equal(50, run.Prefs.GetInt("xp_level", 0));
        Assert.Equal(2, run.Prefs.GetInt("level_stars_0", 0));
    }
}
