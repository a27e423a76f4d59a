namespace Roadwise.Engine;

/// <summary>A drag that began here ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
