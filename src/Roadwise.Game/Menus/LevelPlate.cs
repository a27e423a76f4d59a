using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Menus;

/// <summary>
/// One button of the level list: the level's number, its stars, and marks for a locked level, the
/// selected one, a passed one, the map's final exam, and a level whose file is not in the build.
/// </summary>
public sealed class LevelPlate : Behaviour
{
    /// <summary>Gold, for the stars earned.</summary>
    public static readonly Color StarOn = new(1f, 0.843f, 0f, 1f);

    public int levelIndex;

    public Label? labelLevel;

    public Image[] stars = [];

    public GameObject? panelDisabled;

    public GameObject? highlight;

    public GameObject? checkmark;

    public GameObject? panelFinal;

    /// <summary>Shown over a level this build has no file for.</summary>
    public GameObject? panelNotBuilt;

    public Button? button;

    /// <summary>Finds the parts among the children by name.</summary>
    public void Initialize()
    {
        labelLevel ??= Transform.FindDeep("Level")?.GameObject.GetComponent<Label>();
        if (stars.Length == 0)
        {
            var found = new List<Image>();
            for (var k = 1; k <= 3; k++)
            {
                if (Transform.FindDeep("Star" + k)?.GameObject.GetComponent<Image>() is { } star)
                {
                    found.Add(star);
                }
            }
            stars = [.. found];
        }
        panelDisabled ??= Transform.FindDeep("disabled")?.GameObject;
        highlight ??= Transform.FindDeep("Highlight")?.GameObject;
        checkmark ??= Transform.FindDeep("check")?.GameObject;
        panelFinal ??= Transform.FindDeep("final")?.GameObject;
        panelNotBuilt ??= Transform.FindDeep("notBuilt")?.GameObject;
        button ??= GetComponent<Button>();
    }

    /// <summary>Shows level <paramref name="actualLevelIndex"/> of the selected map as the store has it.</summary>
    public void UpdatePlate(int actualLevelIndex, bool isLastOne, bool built = true)
    {
        levelIndex = actualLevelIndex;
        if (labelLevel is not null)
        {
            labelLevel.Text = (actualLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        var map = MapSelector.SELECTED_MAP;
        var earned = LevelPrefsHelper.GetLevelStars(map, actualLevelIndex);
        var unlocked = LevelPrefsHelper.IsLevelUnlocked(map, actualLevelIndex);
        for (var k = 1; k <= stars.Length; k++)
        {
            stars[k - 1].Color = k <= earned ? StarOn : Color.White;
        }
        highlight?.SetActive(false);
        checkmark?.SetActive(LevelPrefsHelper.GetLevelPassed(map, actualLevelIndex));
        panelDisabled?.SetActive(!unlocked);
        panelFinal?.SetActive(isLastOne);
        panelNotBuilt?.SetActive(!built);
    }
}
