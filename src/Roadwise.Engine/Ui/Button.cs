namespace Roadwise.Engine;

/// <summary>Runs <see cref="OnClick"/> when a press that began on it ends on it, if it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Activate();

    internal override void Activate()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
