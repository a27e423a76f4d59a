namespace Roadwise.Engine;

/// <summary>
/// Toggles of which exactly one is on, like the buttons of a radio: switching one on switches the
/// others off, and the one that is on cannot be switched off by itself.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void Add(Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        _toggles.Add(toggle);
        toggle.OnValueChanged.AddListener(on => Changed(toggle, on));
    }

    private void Changed(Toggle toggle, bool on)
    {
        if (on)
        {
            foreach (var other in _toggles)
            {
                if (other != toggle)
                {
                    other.SetIsOnWithoutNotify(false);
                }
            }
            return;
        }
        foreach (var other in _toggles)
        {
            if (other.IsOn)
            {
                return;
            }
        }
        toggle.SetIsOnWithoutNotify(true);
    }
}
