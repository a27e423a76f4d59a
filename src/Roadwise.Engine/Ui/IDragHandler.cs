namespace Roadwise.Engine;

/// <summary>The press that began here moved (every frame it moves, after it began dragging).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
