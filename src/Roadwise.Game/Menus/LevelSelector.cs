using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Menus;

/// <summary>
/// The level list "level_select" of the selected map: a page of plates, paging, the selection and
/// Play. The selection is inherited from <see cref="LevelSelectorState"/>; it lives for the process
/// and only Back clears it. Two developer keys (X: 1000 XP, D: delete every stored value) work
/// only when the game was started with --dev-keys, so a stray D cannot wipe a player's progress.
/// </summary>
public sealed class LevelSelector : LevelSelectorState
{
    /// <summary>Seconds between Play and the load of the level, the loading overlay on show.</summary>
    public const float PLAY_DELAY = 0.2f;

    /// <summary>XP the developer key X adds.</summary>
    public const int DEV_XP = 1000;

    /// <summary>The developer keys are on (the --dev-keys switch).</summary>
    public static bool DEV_KEYS;

    /// <summary>The object whose children are the plates; a page has as many plates as it has children.</summary>
    public GameObject? levelPlatesHolder;

    public LevelPlate[] levelPlates = [];

    public int firstLevelIndex;

    public int levelPlatesCount;

    public int levelCount;

    /// <summary>Shows "page of pages" (screen data).</summary>
    public Label? lblPage;

    public Button? btnPlay;

    /// <summary>Raised after the plates were drawn again (a page turned, a plate chosen, the store wiped).</summary>
    public event Action? PlatesUpdated;

    private bool playing;

    // The plates answer from the first frame on: a click as the screen appears comes before Start.
    protected override void Awake()
    {
        if (levelPlates.Length == 0 && levelPlatesHolder is not null)
        {
            var found = new List<LevelPlate>();
            foreach (var child in levelPlatesHolder.Transform.Children)
            {
                if (child.GameObject.GetComponent<LevelPlate>() is { } plate)
                {
                    found.Add(plate);
                }
            }
            levelPlates = [.. found];
        }
        levelPlatesCount = levelPlates.Length;
        levelCount = MapSelector.GetLevelsCount(MapSelector.SELECTED_MAP);
        foreach (var plate in levelPlates)
        {
            plate.Initialize();
            var chosen = plate;
            plate.button?.OnClick.AddListener(() => OnLevelClicked(chosen));
        }
    }

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        LevelPrefsHelper.UnlockLevel(MapSelector.SELECTED_MAP, 0);
        LevelPrefsHelper.Save();
        UpdateLevelPlates(firstLevelIndex);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (ScreenFlow.BackPressed(World))
        {
            OnBackClicked();
        }
        if (input.GetKeyDown(Key.PageDown) || input.GetButtonDown(GamepadButton.RightBumper))
        {
            OnNextSetClicked();
        }
        if (input.GetKeyDown(Key.PageUp) || input.GetButtonDown(GamepadButton.LeftBumper))
        {
            OnPreviusSetClicked();
        }
        if (!DEV_KEYS)
        {
            return;
        }
        if (input.GetKeyDown(Key.X))
        {
            GameController.AddXP(DEV_XP);
            UIMessage.Show("+" + DEV_XP + " XP");
        }
        if (input.GetKeyDown(Key.D))
        {
            GameStores.Prefs.DeleteAll();
            GameStores.Prefs.Save();
            UIMessage.Show("prefs deleted");
            UpdateLevelPlates(firstLevelIndex);
        }
    }

    /// <summary>Whether this build has the level's file (a level list can name levels not made yet).</summary>
    public static bool IsBuilt(int level) => ContentCatalog.Current.HasLevel(MapSelector.GetSelectedMapName(), level);

    public void OnLevelClicked(LevelPlate plate)
    {
        if (!LevelPrefsHelper.IsLevelUnlocked(MapSelector.SELECTED_MAP, plate.levelIndex))
        {
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.LEVEL_LOCKED));
            return;
        }
        if (!IsBuilt(plate.levelIndex))
        {
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.NOT_BUILT));
            return;
        }
        // Choosing the chosen plate again (a second click, Enter twice) starts it.
        if (SELECTED_LEVEL_INDEX == plate.levelIndex && plate.highlight is { ActiveSelf: true })
        {
            OnPlayClicked();
            return;
        }
        SELECTED_LEVEL_INDEX = plate.levelIndex;
        UpdateLevelPlates(firstLevelIndex);
        plate.highlight?.SetActive(true);
    }

    public void OnPreviusSetClicked()
    {
        if (firstLevelIndex == 0)
        {
            return;
        }
        firstLevelIndex -= levelPlatesCount;
        UpdateLevelPlates(firstLevelIndex);
    }

    public void OnNextSetClicked()
    {
        var next = firstLevelIndex + levelPlatesCount;
        if (next >= levelCount)
        {
            return;
        }
        firstLevelIndex = next;
        UpdateLevelPlates(firstLevelIndex);
    }

    public void OnPlayClicked()
    {
        if (playing)
        {
            return;
        }
        if (SELECTED_LEVEL_INDEX < 0)
        {
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.SELECT_LEVEL));
            return;
        }
        // A selection carried over from another map can name a level this build lacks; the run
        // would only find no scene and go back to the menu.
        if (!IsBuilt(SELECTED_LEVEL_INDEX))
        {
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.NOT_BUILT));
            return;
        }
        playing = true;
        UILoading.Show();
        Invoke(() => World.Scenes.LoadAsync(SceneNames.Game), PLAY_DELAY);
    }

    public void OnBackClicked()
    {
        SELECTED_LEVEL_INDEX = -1;
        ScreenFlow.Load(World, SceneNames.MapSelect);
    }

    public void UpdateLevelPlates(int fromLevelIndex)
    {
        for (var i = 0; i < levelPlates.Length; i++)
        {
            var level = fromLevelIndex + i;
            levelPlates[i].Initialize();
            levelPlates[i].UpdatePlate(level, level + 1 == levelCount, IsBuilt(level));
        }
        if (lblPage is not null && levelPlatesCount > 0)
        {
            var pages = (levelCount + levelPlatesCount - 1) / levelPlatesCount;
            lblPage.Text = (fromLevelIndex / levelPlatesCount + 1) + " / " + pages;
        }
        PlatesUpdated?.Invoke();
    }
}
