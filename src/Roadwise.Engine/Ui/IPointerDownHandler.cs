namespace Roadwise.Engine;

/// <summary>A press began on this object (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
