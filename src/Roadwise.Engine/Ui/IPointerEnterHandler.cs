namespace Roadwise.Engine;

/// <summary>A pointer came over this object (the mouse at any time, a touch while down).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
