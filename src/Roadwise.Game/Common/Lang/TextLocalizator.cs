using Roadwise.Engine;

namespace Roadwise.Game.Common.Lang;

/// <summary>
/// Fills the label on its object from a text key, each time the label is shown and when the
/// player picks another language. Only the table's text is upper-cased: what comes before and
/// after it stays as written.
/// </summary>
public sealed class TextLocalizator : Behaviour
{
    public LANG.Key stringId;

    public string prepend = "";

    public string append = "";

    private Label? label;

    /// <summary>Puts a label under a key, shown from now on.</summary>
    public static TextLocalizator Attach(Label label, LANG.Key key, string prepend = "", string append = "")
    {
        var localizator = label.GameObject.AddComponent(new TextLocalizator { stringId = key, prepend = prepend, append = append });
        localizator.UpdateText();
        return localizator;
    }

    /// <summary>Refreshes every label of the loaded screens that is shown now; hidden ones catch up when shown.</summary>
    public static void UpdateAll(World world)
    {
        foreach (var localizator in world.FindObjectsOfType<TextLocalizator>())
        {
            localizator.UpdateText();
        }
    }

    protected override void OnEnable() => UpdateText();

    public void UpdateText()
    {
        label ??= GetComponent<Label>();
        if (label is not null)
        {
            label.Text = prepend + Localizator.Instance.GetString(stringId) + append;
        }
    }
}
