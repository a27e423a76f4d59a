using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>A modal sheet, the card on it and its focus scope.</summary>
public readonly record struct Modal(GameObject Sheet, Panel Card, FocusScope Scope)
{
    public void Show() => Sheet.SetActive(true);

    public void Hide() => Sheet.SetActive(false);

    public bool Visible => Sheet.ActiveSelf;
}
