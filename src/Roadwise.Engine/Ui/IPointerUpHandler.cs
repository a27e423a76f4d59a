namespace Roadwise.Engine;

/// <summary>The press that began here ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
