using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Level;

/// <summary>How a level run ends: parked (stars, XP, the unlock, the next level or the map's end), failed, or never begun because a scene could not be built.</summary>
public sealed partial class GameController
{
    /// <summary>Parked in the finish area: stars, XP and the unlock, or a failure when the run's XP is negative.</summary>
    public void LevelCompleted()
    {
        if (levelFailed || levelCompleted)
        {
            return;
        }
        Log.i("level completed");
        StopCar();
        EndScore(lblCompletedEvents);
        var violations = score?.violationCount ?? 0;
        var stars = Math.Clamp(3 - violations, 0, 3);
        var xp = score?.xp ?? 0;
        Log.i("stars=" + stars + ", xp=" + xp);
        if (completedXP is not null)
        {
            completedXP.Text = Localizator.Instance.GetString(LANG.Key.EARNED_XP) + ": " + Number(xp);
        }
        completedStars?.SetStars(stars);
        if (xp < 0)
        {
            LevelFailed(Localizator.Instance.GetString(LANG.Key.TOO_MANY_MISTAKES), xp);
            return;
        }

        levelCompleted = true;
        var map = MapSelector.SELECTED_MAP;
        var level = LevelSelectorState.SELECTED_LEVEL_INDEX;
        // One write for the whole result: a crash between the XP and the unlock would keep one without the other.
        using (GameStores.Prefs.Batch())
        {
            AddXP(xp);
            LevelPrefsHelper.SetLevelStars(map, level, stars);
            LevelPrefsHelper.SetLevelPassed(map, level);
            LevelPrefsHelper.UnlockLevel(map, level + 1);
            LevelPrefsHelper.Save();
        }
        Log.i("Unlocking: " + (level + 1));

        if (HasNextLevel(map, level))
        {
            Show(panelLevelCompleted);
            Hide(panelLevelCompletedButtons);
            OnGameBreakCallback();
        }
        else
        {
            Show(panelGameCompleted);
        }
        LevelEnded?.Invoke(new LevelResult(true, map, level, stars, xp, violations, ""));
    }

    /// <summary>Ends the level as failed; only the first failure of a run counts.</summary>
    public void LevelFailed(string reason, int xp)
    {
        if (levelFailed || levelCompleted)
        {
            return;
        }
        StopCar();
        EndScore(lblFailedEvents);
        Show(panelLevelFailed);
        if (lblLevelFailedDetails is not null)
        {
            lblLevelFailedDetails.Text = reason;
        }
        if (lblLevelFailedXp is not null)
        {
            lblLevelFailedXp.Text = Number(xp) + " XP";
            lblLevelFailedXp.GameObject.SetActive(MainMenuState.GAME_MODE != MainMenuState.GameMode.FREE_RIDE);
        }
        Hide(panelLevelFailedButtons);
        AddXP(xp);
        levelFailed = true;
        OnGameBreakCallback();
        LevelEnded?.Invoke(new LevelResult(false, MapSelector.SELECTED_MAP, LevelSelectorState.SELECTED_LEVEL_INDEX, 0, xp, score?.violationCount ?? 0, reason));
    }

    /// <summary>
    /// Whether a level follows this one: the map has more levels, and the next one is built. After
    /// the last level there is, the map's end shows, as after its final exam.
    /// </summary>
    public static bool HasNextLevel(int map, int level) =>
        level < MapSelector.GetLevelsCount(map) - 1 && ContentCatalog.Current.HasLevel(MapSelector.GetMapName(map), level + 1);

    /// <summary>
    /// A scene the run needs cannot be had (its file is broken, or it is not built): the run ends
    /// at once, the problem goes with the player to the menu and is shown there.
    /// </summary>
    public void LevelLoadFailed(string problem)
    {
        if (loadFailed)
        {
            return;
        }
        loadFailed = true;
        Log.e("level run: " + problem);
        NextScreenNotice.Set(problem);
        OnGameExitCallback();
    }

    /// <summary>No more events are taken in; the ones still waiting count, and the panel's list shows them.</summary>
    private void EndScore(Label? list)
    {
        if (score is null)
        {
            return;
        }
        if (score.Enabled)
        {
            score.CountRemaining();
            score.Enabled = false;
        }
        if (list is not null)
        {
            list.Text = string.Join("\n", score.countedAtEnd.Select(e => e.message));
        }
    }
}
