using Roadwise.Engine;

namespace Roadwise;

/// <summary>Counts the clicks of a button into a label (and the log, where the window tests read it).</summary>
public sealed class ClickCounter : Behaviour
{
    public Button? Button { get; set; }

    public Label? Label { get; set; }

    public int Count { get; private set; }

    protected override void Awake()
    {
        Button?.OnClick.AddListener(Clicked);
        Show();
    }

    /// <summary>Runs after the scene's first frame was drawn: from here on the button is on screen and takes clicks.</summary>
    protected override void Start() => EngineLog.Info("sandbox", $"Clicks: {Count}");

    private void Clicked()
    {
        Count++;
        Show();
        EngineLog.Info("sandbox", $"Clicks: {Count}");
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Text = $"Clicks: {Count}";
        }
    }
}
